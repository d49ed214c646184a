using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace HexKnockout.Engine.Desktop;

/// <summary>
/// Where the benchmark's frames go: wall-clock time per named part of the frame, garbage collections
/// and bytes allocated per frame. The summary shows each part's mean and 99th percentile and, for the
/// slowest hundredth of the frames, what those frames spent in each part, so a spike can be traced to
/// its layer. Only the benchmark mode records; a normal window never starts one.
/// </summary>
internal sealed class FrameProfile
{
    private readonly List<string> names = [];
    private readonly List<List<double>> samples = [];
    private readonly List<double> current = [];
    private readonly List<double> frameTotals = [];
    private readonly List<long> allocated = [];
    private readonly int[] collectionsAtStart = new int[3];
    private long sectionStart;
    private long frameStart;
    private long bytesAtFrameStart;

    public int FrameCount => frameTotals.Count;

    /// <summary>Marks the start of a frame (and the end of the one before, if any).</summary>
    public void BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        if (frameStart != 0)
            EndFrame(now);
        else
        {
            for (var generation = 0; generation < collectionsAtStart.Length; generation++)
                collectionsAtStart[generation] = GC.CollectionCount(generation);
        }

        frameStart = now;
        sectionStart = now;
        bytesAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Charges the time since the last mark to <paramref name="name"/>.</summary>
    public void Mark(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (frameStart == 0)
            return;
        var now = Stopwatch.GetTimestamp();
        var index = IndexOf(name);
        while (current.Count <= index)
            current.Add(0);
        current[index] += Stopwatch.GetElapsedTime(sectionStart, now).TotalMilliseconds;
        sectionStart = now;
    }

    public string Summary()
    {
        var text = new StringBuilder();
        var frames = frameTotals.Count;
        if (frames == 0)
            return "no frames profiled";
        var slowCut = Percentile(frameTotals, 0.99);
        var slow = Enumerable.Range(0, frames).Where(i => frameTotals[i] >= slowCut).ToArray();
        text.AppendLine(CultureInfo.InvariantCulture, $"  {"part",-28} {"mean ms",8} {"p99 ms",8} {"in slow frames",15}");
        for (var s = 0; s < names.Count; s++)
        {
            var values = samples[s];
            text.AppendLine(CultureInfo.InvariantCulture, $"  {names[s],-28} {values.Average(),8:0.00} {Percentile(values, 0.99),8:0.00} {slow.Average(i => values[i]),15:0.00}");
        }

        text.AppendLine(CultureInfo.InvariantCulture, $"  {"whole frame",-28} {frameTotals.Average(),8:0.00} {slowCut,8:0.00} {slow.Average(i => frameTotals[i]),15:0.00}");
        text.Append(CultureInfo.InvariantCulture, $"  allocated {allocated.Average() / 1024.0:0.0} KiB per frame (main thread), collections gen0/1/2: ");
        text.AppendJoin('/', Enumerable.Range(0, 3).Select(g => GC.CollectionCount(g) - collectionsAtStart[g]));
        return text.ToString();
    }

    private void EndFrame(long now)
    {
        Mark("game loop");
        for (var s = 0; s < names.Count; s++)
            samples[s].Add(s < current.Count ? current[s] : 0);
        current.Clear();
        frameTotals.Add(Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds);
        allocated.Add(GC.GetAllocatedBytesForCurrentThread() - bytesAtFrameStart);
    }

    private int IndexOf(string name)
    {
        var index = names.IndexOf(name);
        if (index >= 0)
            return index;
        names.Add(name);

        // A part first seen late spent nothing in the frames before it.
        samples.Add([.. Enumerable.Repeat(0.0, frameTotals.Count)]);
        return names.Count - 1;
    }

    private static double Percentile(List<double> values, double fraction)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
