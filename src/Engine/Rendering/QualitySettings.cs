namespace HexKnockout.Engine.Rendering;

/// <summary>
/// The graphics quality level, from 0 (fastest, the default) to <see cref="LevelCount"/> − 1.
/// The renderer reads it each frame; the highest level lights every pixel rather than every vertex.
/// </summary>
public static class QualitySettings
{
    private static readonly string[] _names = ["Fast", "Good", "Beautiful"];
    private static int _level;

    static QualitySettings()
    {
        EngineLoop.Resetting += () => _level = 0;
    }

    /// <summary>Raised with the new level whenever it changes.</summary>
    public static event Action<int>? LevelChanged;

    public static int LevelCount => _names.Length;

    public static IReadOnlyList<string> Names => _names;

    public static int Level => _level;

    /// <summary>Lighting per pixel: rounder highlights at about a third of the frame rate under a software driver.</summary>
    public static bool PerPixelLighting => _level == _names.Length - 1;

    /// <summary>Sets the level, kept within the range the platform has.</summary>
    public static void SetQualityLevel(int level)
    {
        var clamped = Math.Clamp(level, 0, _names.Length - 1);
        if (clamped == _level)
            return;
        _level = clamped;
        LevelChanged?.Invoke(clamped);
    }

    public static void IncreaseLevel() => SetQualityLevel(_level + 1);

    public static void DecreaseLevel() => SetQualityLevel(_level - 1);
}
