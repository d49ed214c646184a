namespace HexKnockout.OrvLoad;

/// <summary>The master's memory per idle connection: its memory before and after N connections are open and quiet.</summary>
public static class IdleMemory
{
    public static async Task<int> RunAsync(LoadOptions options)
    {
        Connections.CheckDescriptorLimit(options.Connections);
        // With --echo the bare Kestrel WebSocket echo: what any connection costs before the master adds its own.
        using var server = ChildServer.Start(options.Echo ? "echo" : "master");
        var before = server.Memory();
        using var run = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var connections = await Connections.OpenAsync(options.Connections, server.Port, run.Token);

        var after = server.Memory();
        for (var waited = 0; after.Connections < options.Connections && waited < 60; waited++)
        {
            await Task.Delay(TimeSpan.FromSeconds(1));
            after = server.Memory();
        }

        // Past the 0.2 s send delay and any connection set-up work, the connections are idle.
        await Task.Delay(TimeSpan.FromSeconds(2));
        after = server.Memory();
        var n = after.Connections;
        Console.WriteLine($"{(options.Echo ? "echo" : "master")} with {n} idle connections (asked for {options.Connections}):");
        Console.WriteLine($"  working set {(after.WorkingSet - before.WorkingSet) / 1024.0 / n:F1} KiB per connection " +
            $"({before.WorkingSet / 1048576.0:F1} MiB -> {after.WorkingSet / 1048576.0:F1} MiB)");
        Console.WriteLine($"  managed heap {(after.ManagedHeap - before.ManagedHeap) / 1024.0 / n:F1} KiB per connection");

        foreach (var connection in connections)
            connection.Dispose();
        return 0;
    }
}
