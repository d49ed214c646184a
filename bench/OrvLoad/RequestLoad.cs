/*
 * Measures a child server, echo or master, by running request loops on many connections at once.
 * The loops run through warm-up and window alike; only the Recording flag decides which round
 * trips count. Once the loops have ended, their latencies are merged, sorted and printed with the
 * server's CPU use.
 */
using System.Diagnostics;

namespace HexKnockout.OrvLoad;

/// <summary>
/// Throughput and latency of small requests: N connections, K requests in flight each, one
/// second of warm-up (it also covers the master's 0.2 s send delay), then the measured window.
/// </summary>
public static class RequestLoad
{
    public static async Task<int> RunAsync(LoadOptions options)
    {
        Connections.CheckDescriptorLimit(options.Connections);
        using var server = ChildServer.Start(options.Echo ? "echo" : "master");
        // The 30 extra seconds leave room for opening connections and warming up.
        using var run = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds + 30));
        var connections = await Connections.OpenAsync(options.Connections, server.Port, run.Token);

        // Cancelling the window stops the loops alone; if the whole run times out, they stop as
        // well.
        using var window = CancellationTokenSource.CreateLinkedTokenSource(run.Token);
        var loops = connections.Select(c => Task.Run(() => c.RunAsync(options.InFlight, window.Token))).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(1));
        foreach (var connection in connections)
            connection.Recording = true;
        var cpuAtStart = server.ProcessorTime;
        var clock = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
        foreach (var connection in connections)
            connection.Recording = false;
        // Read before the loops are cancelled, so the wait for them to end does not lower the
        // rate.
        var elapsed = clock.Elapsed.TotalSeconds;
        // CPU time over wall time: 6 s of CPU in a 4 s window is 1.5 cores.
        var cores = (server.ProcessorTime - cpuAtStart).TotalSeconds / elapsed;
        window.Cancel();
        await Task.WhenAll(loops);

        var latencies = connections.SelectMany(c => c.Latencies).ToArray();
        Array.Sort(latencies);
        Console.WriteLine($"{(options.Echo ? "echo" : "PeerGuidRequest")}: {options.Connections} connections, {options.InFlight} in flight each, {options.Seconds} s");
        Console.WriteLine($"  requests/s {latencies.Length / elapsed:F0}");
        // How much of the server's CPU each answer costs, however many cores it spreads over.
        Console.WriteLine($"  server {cores:F2} cores, requests/s per core used {latencies.Length / elapsed / Math.Max(cores, 0.01):F0}");
        if (latencies.Length > 0)
        {
            Console.WriteLine($"  latency p50 {Millis(latencies, 0.50):F3} ms, p99 {Millis(latencies, 0.99):F3} ms, max {ToMillis(latencies[^1]):F3} ms");
        }

        await Task.WhenAll(connections.Select(c => c.CloseAsync()));
        foreach (var connection in connections)
            connection.Dispose();
        return 0;
    }

    /// <summary>
    /// Needs a sorted, non-empty array. With five samples, 0.50 gives index 2, the middle one; the
    /// Min keeps a quantile of 1 inside the array.
    /// </summary>
    private static double Millis(long[] sorted, double quantile) =>
        ToMillis(sorted[Math.Min(sorted.Length - 1, (int)(quantile * sorted.Length))]);

    private static double ToMillis(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
