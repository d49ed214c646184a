using System.Net;
using System.Net.Sockets;

namespace HexKnockout.OrvLoad;

/// <summary>
/// Opens many connections a bounded number at a time, so the server's accept queue keeps up,
/// spread over the loopback source addresses 127.0.0.2 and up, a few thousand each, so that no
/// one address runs out of ports.
/// </summary>
public static class Connections
{
    private const int ConcurrentConnects = 200;
    private const int ConnectionsPerSourceAddress = 4000;

    public static async Task<List<LoadConnection>> OpenAsync(int count, int port, CancellationToken token)
    {
        var invokers = Enumerable.Range(0, (count + ConnectionsPerSourceAddress - 1) / ConnectionsPerSourceAddress)
            .Select(i => FromSource(new IPAddress([127, 0, 0, (byte)(2 + i)])))
            .ToList();
        var connections = new List<LoadConnection>(count);
        for (var start = 0; start < count; start += ConcurrentConnects)
        {
            var batch = Enumerable.Range(0, Math.Min(ConcurrentConnects, count - start)).Select(_ => new LoadConnection()).ToList();
            var first = start;
            await Task.WhenAll(batch.Select((c, i) => c.ConnectAsync(port, invokers[(first + i) / ConnectionsPerSourceAddress], token)));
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

    /// <summary>An HTTP invoker whose connections leave from <paramref name="source"/>.</summary>
    private static HttpMessageInvoker FromSource(IPAddress source) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, token) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });
}
