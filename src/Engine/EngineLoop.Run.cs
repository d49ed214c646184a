namespace HexKnockout.Engine;

public static partial class EngineLoop
{
    // A long stall (debugger, swap) must not turn into a burst of game time.
    private const double MaximumFrameDelta = 1.0 / 3.0;

    private static readonly AutoResetEvent _wake = new(false);
    private static Func<TimeSpan>? _clock;
    private static TimeSpan _frameStart;

    /// <summary>
    /// Runs the loop on the calling thread until the application quits, sleeping between frames until
    /// the next frame is due or <see cref="Wake"/> is called. When it ends every object is destroyed.
    /// </summary>
    public static void Run(int frameRate) => Run(frameRate, TimeProvider.System);

    /// <summary><see cref="Run(int)"/> on the real time of <paramref name="time"/>; tests move it by hand.</summary>
    internal static void Run(int frameRate, TimeProvider time)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameRate);
        ArgumentNullException.ThrowIfNull(time);
        _mainThread = Thread.CurrentThread;
        var framePeriod = TimeSpan.FromSeconds(1.0 / frameRate);
        var started = time.GetTimestamp();
        Func<TimeSpan> clock = () => time.GetElapsedTime(started);
        _clock = clock;
        _frameStart = TimeSpan.Zero;
        var lastFrame = TimeSpan.Zero;
        try
        {
            while (!Application.IsQuitting)
            {
                var now = clock();
                var realDelta = (now - lastFrame).TotalSeconds;
                lastFrame = now;
                var loadedScene = RunFrame(realDelta, Math.Min(realDelta, MaximumFrameDelta));
                if (Application.IsQuitting)
                    break;

                // Building a scene is not time its world lived through: counted, it would make the
                // new scene's first frame run a burst of physics steps (a third of a second's worth)
                // right after the build, which on a game server delays everything it does first.
                if (loadedScene)
                    lastFrame = clock();
                var sleep = now + framePeriod - clock();
                if (sleep > TimeSpan.Zero)
                    _wake.WaitOne(sleep);
            }
        }
        finally
        {
            World.DestroyAll();
            StopClock();
        }
    }

    /// <summary>Wakes a sleeping <see cref="Run"/> so work handed over from another thread runs at once.</summary>
    public static void Wake() => _wake.Set();

    internal static double RealTimeSinceFrameStart() =>
        _clock == null ? 0 : (_clock() - _frameStart).TotalSeconds;

    private static void MarkFrameStart()
    {
        if (_clock != null)
            _frameStart = _clock();
    }

    private static void StopClock()
    {
        _clock = null;
        _frameStart = TimeSpan.Zero;
    }
}
