using System.Diagnostics;
using System.Globalization;

namespace HexKnockout.Engine.Desktop;

/// <summary>
/// Records how long each frame took, wall clock, for the benchmark mode of the game: mean, 99th
/// percentile and the frame rate the mean gives.
/// </summary>
public sealed class FrameTimer
{
    private readonly List<double> frameSeconds = [];
    private long lastTimestamp;

    public int Count => frameSeconds.Count;

    /// <summary>Marks the end of a frame; the first call only starts the clock.</summary>
    public void Tick()
    {
        var now = Stopwatch.GetTimestamp();
        if (lastTimestamp != 0)
            Record(Stopwatch.GetElapsedTime(lastTimestamp, now).TotalSeconds);
        lastTimestamp = now;
    }

    public void Record(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        frameSeconds.Add(seconds);
    }

    public double MeanSeconds => frameSeconds.Count == 0 ? 0 : frameSeconds.Average();

    /// <summary>The frame time that <paramref name="fraction"/> of the frames stayed within (nearest rank).</summary>
    public double PercentileSeconds(double fraction)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(fraction, 0.0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(fraction, 1.0);
        if (frameSeconds.Count == 0)
            return 0;
        var sorted = frameSeconds.Order().ToArray();
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public double FramesPerSecond => MeanSeconds > 0 ? 1.0 / MeanSeconds : 0;

    public string Summary() => string.Format(
        CultureInfo.InvariantCulture,
        "frames {0}, mean {1:0.00} ms, p99 {2:0.00} ms, {3:0.0} fps",
        Count,
        MeanSeconds * 1000,
        PercentileSeconds(0.99) * 1000,
        FramesPerSecond);
}
