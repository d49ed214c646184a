using System.Buffers;
using System.Net.WebSockets;
using SystemWebSocket = System.Net.WebSockets.WebSocket;

namespace HexKnockout.Framework.Net;

/// <summary>
/// Reads whole binary messages from a WebSocket without a buffer of its own per connection: an idle
/// connection waits with a zero-byte read, and a buffer is rented only once data is there, grown
/// for larger messages up to the limit and returned as soon as the message is copied out.
/// </summary>
internal static class WsMessageReader
{
    // Most envelopes are far smaller; larger ones grow the rented buffer by doubling.
    private const int FirstBufferSize = 4096;
    private const int DiscardBufferSize = 1024;

    /// <summary>
    /// Reads the next message. Errors of the connection (a reset, a protocol violation, a
    /// cancellation) come out as the WebSocket's own exceptions.
    /// </summary>
    public static async ValueTask<WsReadResult> ReadAsync(SystemWebSocket socket, int maxMessageSize, CancellationToken token)
    {
        var first = await socket.ReceiveAsync(Memory<byte>.Empty, token).ConfigureAwait(false);
        return await ReadRestAsync(socket, first, maxMessageSize, token).ConfigureAwait(false);
    }

    /// <summary>
    /// Reads the rest of the message that <paramref name="first"/>, the zero-byte read a caller
    /// waited on, announced. Once that read is back the message's bytes are usually there as well,
    /// so this mostly completes at once, without a suspended call of its own.
    /// </summary>
    public static async ValueTask<WsReadResult> ReadRestAsync(SystemWebSocket socket, ValueWebSocketReceiveResult first, int maxMessageSize, CancellationToken token)
    {
        if (first.MessageType == WebSocketMessageType.Close)
            return new WsReadResult(WsReadOutcome.Closed, null);
        if (first.MessageType == WebSocketMessageType.Text)
            return new WsReadResult(WsReadOutcome.Text, null);
        if (first.EndOfMessage)
            return new WsReadResult(WsReadOutcome.Message, []);

        // One byte past the limit is enough to know a message is too big.
        var cap = maxMessageSize + 1;
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(FirstBufferSize, cap));
        var length = 0;
        try
        {
            while (true)
            {
                if (length == Math.Min(buffer.Length, cap))
                    buffer = Grow(buffer, length, cap);

                var room = Math.Min(buffer.Length, cap) - length;
                var result = await socket.ReceiveAsync(buffer.AsMemory(length, room), token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                    return new WsReadResult(WsReadOutcome.Closed, null);
                length += result.Count;
                if (length > maxMessageSize)
                    return new WsReadResult(WsReadOutcome.TooBig, null);
                if (result.EndOfMessage)
                    return new WsReadResult(WsReadOutcome.Message, buffer.AsSpan(0, length).ToArray());
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Reads and drops everything until the other side's close frame, after this side has sent
    /// its own; ends when the close arrives or the connection fails.
    /// </summary>
    public static async Task DiscardUntilClosedAsync(SystemWebSocket socket, CancellationToken token)
    {
        var scratch = ArrayPool<byte>.Shared.Rent(DiscardBufferSize);
        try
        {
            while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
            {
                var result = await socket.ReceiveAsync(scratch.AsMemory(), token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                    return;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            // The connection went away while closing: that is the end this was waiting for.
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    private static byte[] Grow(byte[] buffer, int length, int cap)
    {
        var bigger = ArrayPool<byte>.Shared.Rent((int)Math.Min((long)buffer.Length * 2, cap));
        buffer.AsSpan(0, length).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(buffer);
        return bigger;
    }
}
