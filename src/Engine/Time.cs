namespace HexKnockout.Engine;

/// <summary>The engine's clocks. Game time is scaled by <see cref="TimeScale"/>; unscaled and real time are not.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds of the current frame (the fixed step while fixed updates run).</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Game time at the start of this frame, in seconds since the engine started.</summary>
    public static float TimeSinceStart => (float)GameTime;

    public static float UnscaledTime => (float)UnscaledTimeExact;

    /// <summary>Real seconds since start, read at the moment of the call when the loop runs on the clock.</summary>
    public static float RealtimeSinceStartup => (float)RealTimeExact;

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or more.");
            _timeScale = value;
        }
    }

    public static int FrameCount { get; internal set; }

    internal static double GameTime { get; set; }

    internal static double UnscaledTimeExact { get; set; }

    internal static double RealTimeExact => RealClockBase + EngineLoop.RealTimeSinceFrameStart();

    internal static double RealClockBase { get; set; }

    internal static long FixedStepCount { get; set; }

    internal static void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        _fixedDeltaTime = DefaultFixedDeltaTime;
        _timeScale = 1f;
        FrameCount = 0;
        GameTime = 0;
        UnscaledTimeExact = 0;
        RealClockBase = 0;
        FixedStepCount = 0;
    }
}
