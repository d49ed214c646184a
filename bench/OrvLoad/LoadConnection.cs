using System.Diagnostics;
using System.Net.WebSockets;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>
/// One raw client connection keeping a fixed number of requests in flight: every answer is timed
/// and replaced by the next request, from the one receive loop, so sends never overlap.
/// </summary>
public sealed class LoadConnection : IDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly Queue<long> _sentAt = new();
    private readonly byte[] _buffer = new byte[256];
    private int _nextAckId = 1;

    public List<long> Latencies { get; } = [];

    /// <summary>Latencies are kept only while this is set, so the warm-up does not count.</summary>
    public volatile bool Recording;

    public Task ConnectAsync(int port, CancellationToken token) =>
        _socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/w"), token);

    /// <summary>Connects through <paramref name="invoker"/>, which picks the source address (see <see cref="Connections"/>).</summary>
    public Task ConnectAsync(int port, HttpMessageInvoker invoker, CancellationToken token) =>
        _socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/w"), invoker, token);

    /// <summary>Runs until <paramref name="token"/> ends it.</summary>
    public async Task RunAsync(int inFlight, CancellationToken token)
    {
        try
        {
            for (var i = 0; i < inFlight; i++)
                await SendAsync(token);
            while (!token.IsCancellationRequested)
            {
                var result = await _socket.ReceiveAsync(_buffer.AsMemory(), token);
                if (result.MessageType == WebSocketMessageType.Close)
                    return;
                if (!result.EndOfMessage)
                    continue;
                var latency = Stopwatch.GetTimestamp() - _sentAt.Dequeue();
                if (Recording)
                    Latencies.Add(latency);
                await SendAsync(token);
            }
        }
        catch (Exception e) when (token.IsCancellationRequested && e is OperationCanceledException or WebSocketException)
        {
            // The run is over; ending it aborts the connection, which a send in progress reports too.
        }
    }

    public async Task CloseAsync()
    {
        if (_socket.State != WebSocketState.Open)
            return;
        try
        {
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        }
        catch (WebSocketException)
        {
            // The figures are out; a server that has already gone needs no goodbye.
        }
    }

    public void Dispose() => _socket.Dispose();

    private Task SendAsync(CancellationToken token)
    {
        var request = MessageHelper.Create(OrvOpCodes.PeerGuidRequest);
        request.AckRequestId = _nextAckId++;
        _sentAt.Enqueue(Stopwatch.GetTimestamp());
        return _socket.SendAsync(request.ToBytes(), WebSocketMessageType.Binary, true, token);
    }
}
