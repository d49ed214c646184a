namespace HexKnockout.OrvLoad;

/// <summary>
/// The master's memory per idle connection: its memory before and after N connections are open
/// and quiet, and what each connection adds past the first tenth of them, once the server's own
/// costs of its first connections (code made on first use, threads, the collector's budget) are paid.
/// </summary>
public static class IdleMemory
{
    public static async Task<int> RunAsync(LoadOptions options)
    {
        Connections.CheckDescriptorLimit(options.Connections);
        // With --echo the bare Kestrel WebSocket echo: what any connection costs before the master adds its own.
        using var server = ChildServer.Start(options.Echo ? "echo" : "master");
        var before = server.Memory();
        using var run = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var firstTenth = Math.Max(1, options.Connections / 10);
        var connections = await Connections.OpenAsync(firstTenth, server.Port, run.Token);
        var warm = await SettledMemoryAsync(server, firstTenth);
        connections.AddRange(await Connections.OpenAsync(options.Connections - firstTenth, server.Port, run.Token));
        var after = await SettledMemoryAsync(server, options.Connections);

        var n = after.Connections;
        Console.WriteLine($"{(options.Echo ? "echo" : "master")} with {n} idle connections (asked for {options.Connections}):");
        Console.WriteLine($"  working set {(after.WorkingSet - before.WorkingSet) / 1024.0 / n:F1} KiB per connection " +
            $"({before.WorkingSet / 1048576.0:F1} MiB -> {after.WorkingSet / 1048576.0:F1} MiB)");
        Console.WriteLine($"  managed heap {(after.ManagedHeap - before.ManagedHeap) / 1024.0 / n:F1} KiB per connection");
        var further = n - warm.Connections;
        if (further > 0)
        {
            Console.WriteLine($"  past the first {warm.Connections}: working set {(after.WorkingSet - warm.WorkingSet) / 1024.0 / further:F1} KiB, " +
                $"managed heap {(after.ManagedHeap - warm.ManagedHeap) / 1024.0 / further:F1} KiB per further connection");
        }

        foreach (var connection in connections)
            connection.Dispose();
        return 0;
    }

    /// <summary>The server's memory once it counts <paramref name="expected"/> connections (at most 60 s) and they are quiet.</summary>
    private static async Task<(long WorkingSet, long ManagedHeap, int Connections)> SettledMemoryAsync(ChildServer server, int expected)
    {
        var memory = server.Memory();
        for (var waited = 0; memory.Connections < expected && waited < 60; waited++)
        {
            Console.WriteLine($"waiting for the server to count {expected} connections ({memory.Connections} so far)");
            await Task.Delay(TimeSpan.FromSeconds(1));
            memory = server.Memory();
        }

        // Past the 0.2 s send delay and any connection set-up work, the connections are idle.
        await Task.Delay(TimeSpan.FromSeconds(2));
        return server.Memory();
    }
}
