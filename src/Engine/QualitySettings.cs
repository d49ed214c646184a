namespace HexKnockout.Engine;

/// <summary>The graphics quality level the player chose; the renderer reads it each frame.</summary>
public static class QualitySettings
{
    /// <summary>Lowest level that lights every pixel instead of every vertex.</summary>
    public const int PER_PIXEL_LIGHTING_LEVEL = 1;

    private static int _level;

    /// <summary>The levels' names, by level.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Low", "High"];

    public static int GetQualityLevel() => _level;

    /// <summary>Applies a level; one outside the known levels is clamped to them.</summary>
    public static void SetQualityLevel(int level) => _level = Math.Clamp(level, 0, Names.Count - 1);
}
