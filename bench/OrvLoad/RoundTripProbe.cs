using System.Diagnostics;
using System.Net.WebSockets;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>
/// A well-behaved client: one request at a time, a short pause between them, every round trip
/// timed from the send to the end of its answer.
/// </summary>
public sealed class RoundTripProbe : IDisposable
{
    private static readonly TimeSpan _pause = TimeSpan.FromMilliseconds(10);

    private readonly ClientWebSocket _socket = new();
    private readonly byte[] _buffer = new byte[64 * 1024];
    private readonly short _opCode;
    private readonly byte[] _body;
    private int _nextAckId = 1;

    public RoundTripProbe(short opCode, byte[] body)
    {
        _opCode = opCode;
        _body = body;
    }

    public Task ConnectAsync(int port, CancellationToken token) =>
        _socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/w"), token);

    /// <summary>
    /// Round trips in stopwatch ticks, made until <paramref name="phase"/> ends. A round trip under
    /// way is finished first: cancelling a receive would abort the connection.
    /// </summary>
    public async Task<List<long>> RunAsync(CancellationToken phase, CancellationToken run)
    {
        var roundTrips = new List<long>();
        while (!phase.IsCancellationRequested)
        {
            var request = MessageHelper.Create(_opCode, _body);
            request.AckRequestId = _nextAckId++;
            var sentAt = Stopwatch.GetTimestamp();
            await _socket.SendAsync(request.ToBytes(), WebSocketMessageType.Binary, true, run);
            ValueWebSocketReceiveResult result;
            do
                result = await _socket.ReceiveAsync(_buffer.AsMemory(), run);
            while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
            if (result.MessageType == WebSocketMessageType.Close)
                throw new InvalidOperationException("The master closed the well-behaved client's connection");
            roundTrips.Add(Stopwatch.GetTimestamp() - sentAt);
            await Task.Delay(_pause, run);
        }

        return roundTrips;
    }

    public void Dispose() => _socket.Dispose();
}
