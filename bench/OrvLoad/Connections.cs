namespace HexKnockout.OrvLoad;

/// <summary>Opens many connections a bounded number at a time, so the server's accept queue keeps up.</summary>
public static class Connections
{
    private const int ConcurrentConnects = 200;

    public static async Task<List<LoadConnection>> OpenAsync(int count, int port, CancellationToken token)
    {
        var connections = new List<LoadConnection>(count);
        for (var start = 0; start < count; start += ConcurrentConnects)
        {
            var batch = Enumerable.Range(0, Math.Min(ConcurrentConnects, count - start)).Select(_ => new LoadConnection()).ToList();
            await Task.WhenAll(batch.Select(c => c.ConnectAsync(port, token)));
            connections.AddRange(batch);
        }

        return connections;
    }

    /// <summary>Fails clearly when the process may not open that many sockets.</summary>
    public static void CheckDescriptorLimit(int count)
    {
        const string limits = "/proc/self/limits";
        if (!File.Exists(limits))
            return;
        var line = File.ReadLines(limits).FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
        var fields = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields is { Length: > 3 } && long.TryParse(fields[3], out var soft) && soft < count + 200)
            throw new ArgumentException($"{count} connections need more open files than the limit of {soft}: raise it first (ulimit -n {count + 1000})");
    }
}
