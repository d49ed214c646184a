namespace HexKnockout.Engine.Rendering;

/// <summary>Scene-wide look: the ambient light every surface gets and the distance fog.</summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        EngineLoop.Resetting += Reset;
    }

    /// <summary>Light that reaches every surface from all sides, on top of the directional lights.</summary>
    public static Color AmbientColor { get; set; } = DefaultAmbient;

    /// <summary>Whether far surfaces fade into the active camera's clear colour.</summary>
    public static bool FogEnabled { get; set; }

    public static float FogStart { get; set; } = 25f;

    public static float FogEnd { get; set; } = 70f;

    private static Color DefaultAmbient => new(0.42f, 0.45f, 0.52f);

    public static void Reset()
    {
        AmbientColor = DefaultAmbient;
        FogEnabled = false;
        FogStart = 25f;
        FogEnd = 70f;
    }
}
