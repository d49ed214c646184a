/*
 * Floods a master on the loopback address with one attack's requests and keeps running counts of
 * what was sent and answered and how often a connection ended. RunAsync opens a fresh socket for
 * each pass and hands it to AttackAsync, where a background receiver and the send loop share a
 * semaphore that limits unanswered requests. Cancelling the token is what ends the outer loop.
 */
using System.Net.WebSockets;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>
/// One hostile connection running an attack as fast as the master answers, with a window of
/// requests in flight; when the master closes it, it connects again and goes on.
/// </summary>
public sealed class HostileConnection
{
    private const int InFlight = 16;

    private readonly HostileAttack _attack;
    private readonly int _port;
    private int _sent;
    private int _answered;
    private int _closed;

    public HostileConnection(HostileAttack attack, int port)
    {
        _attack = attack;
        _port = port;
    }

    public int Sent => Volatile.Read(ref _sent);

    public int Answered => Volatile.Read(ref _answered);

    /// <summary>How often the master closed the connection.</summary>
    public int Closed => Volatile.Read(ref _closed);

    public async Task RunAsync(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            using var socket = new ClientWebSocket();
            try
            {
                await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{_port}/w"), token);
                await AttackAsync(socket, token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
                if (token.IsCancellationRequested)
                    return;
            }

            // Reached after a close by the master and also after a connect, send or receive that
            // failed with WebSocketException, so each of these adds one before the next attempt.
            Interlocked.Increment(ref _closed);
        }
    }

    private async Task AttackAsync(ClientWebSocket socket, CancellationToken token)
    {
        using var window = new SemaphoreSlim(InFlight);
        var buffer = new byte[64 * 1024];
        var receiving = Task.Run(async () =>
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer.AsMemory(), token);
                if (result.MessageType == WebSocketMessageType.Close)
                    return;
                // An answer may arrive in several pieces; only the last one counts and frees a
                // place in the window.
                if (!result.EndOfMessage)
                    continue;
                Interlocked.Increment(ref _answered);
                window.Release();
            }
        }, token);

        var ackId = 1;
        while (!receiving.IsCompleted)
        {
            // The wait is bounded so that, with all 16 places taken and no answers coming, the
            // loop still notices within about 100 ms that the receiver has ended.
            if (!await window.WaitAsync(TimeSpan.FromMilliseconds(100), token))
                continue;
            var request = MessageHelper.Create(_attack.OpCode, _attack.NextBody());
            request.AckRequestId = ackId++;
            await socket.SendAsync(request.ToBytes(), WebSocketMessageType.Binary, true, token);
            Interlocked.Increment(ref _sent);
        }

        // Rethrows whatever ended the receiver, so that RunAsync's catch handles it.
        await receiving;
    }
}
