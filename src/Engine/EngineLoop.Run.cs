using System.Diagnostics;

namespace HexKnockout.Engine;

public static partial class EngineLoop
{
    // A long stall (debugger, swap) must not turn into a burst of game time.
    private const double MaximumFrameDelta = 1.0 / 3.0;

    private static readonly AutoResetEvent _wake = new(false);
    private static Stopwatch? _clock;
    private static TimeSpan _frameStart;

    /// <summary>
    /// Runs the loop on the calling thread until the application quits, sleeping between frames until
    /// the next frame is due or <see cref="Wake"/> is called. When it ends every object is destroyed.
    /// </summary>
    public static void Run(int frameRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameRate);
        _mainThread = Thread.CurrentThread;
        var framePeriod = TimeSpan.FromSeconds(1.0 / frameRate);
        var clock = Stopwatch.StartNew();
        _clock = clock;
        _frameStart = TimeSpan.Zero;
        var lastFrame = TimeSpan.Zero;
        try
        {
            while (!Application.IsQuitting)
            {
                var now = clock.Elapsed;
                var realDelta = (now - lastFrame).TotalSeconds;
                lastFrame = now;
                RunFrame(realDelta, Math.Min(realDelta, MaximumFrameDelta));
                if (Application.IsQuitting)
                    break;
                var sleep = now + framePeriod - clock.Elapsed;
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
        _clock == null ? 0 : (_clock.Elapsed - _frameStart).TotalSeconds;

    private static void MarkFrameStart()
    {
        if (_clock != null)
            _frameStart = _clock.Elapsed;
    }

    private static void StopClock()
    {
        _clock = null;
        _frameStart = TimeSpan.Zero;
    }
}
