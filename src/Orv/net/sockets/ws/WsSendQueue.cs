using System.Net.WebSockets;
using System.Text;
using SystemWebSocket = System.Net.WebSockets.WebSocket;

namespace HexKnockout.Framework.Net;

/// <summary>
/// Writes one connection's messages in the order they were handed in, one at a time (a WebSocket
/// allows a single outstanding send), without making the caller wait: the first write starts on
/// the caller's thread and, when it cannot finish at once, the rest follow on the thread pool.
/// The close frame goes last, after every message handed in before it.
/// </summary>
internal sealed class WsSendQueue
{
    // The close reason of a WebSocket close frame is limited to 123 bytes of UTF-8.
    private const int MaxCloseReasonBytes = 123;

    private readonly SystemWebSocket _socket;
    private readonly object _lock = new();

    // Made on the first send that finds a write in progress; idle connections carry none.
    private Queue<byte[]>? _pending;
    private bool _writing;
    private TaskCompletionSource? _closed;
    private WebSocketCloseStatus _closeStatus;
    private string _closeReason = "";

    public WsSendQueue(SystemWebSocket socket)
    {
        _socket = socket;
    }

    /// <summary>Queues one binary message; dropped once the connection is closing.</summary>
    public void Send(byte[] message)
    {
        lock (_lock)
        {
            if (_closed != null)
                return;
            if (_writing)
            {
                (_pending ??= new Queue<byte[]>()).Enqueue(message);
                return;
            }

            _writing = true;
        }

        _ = WriteAsync(message);
    }

    /// <summary>
    /// Sends the close frame after everything queued so far and stops taking messages. The first
    /// call decides status and reason; the task ends when the frame is written or cannot be.
    /// </summary>
    public Task CloseAsync(WebSocketCloseStatus status, string reason)
    {
        lock (_lock)
        {
            if (_closed != null)
                return _closed.Task;
            _closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _closeStatus = status;
            _closeReason = TrimReason(reason);
            if (_writing)
                return _closed.Task;
            _writing = true;
        }

        _ = WriteAsync(null);
        return _closed.Task;
    }

    private async Task WriteAsync(byte[]? message)
    {
        try
        {
            while (true)
            {
                if (message != null)
                    await _socket.SendAsync(message, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);

                lock (_lock)
                {
                    if (_pending is { Count: > 0 })
                    {
                        message = _pending.Dequeue();
                        continue;
                    }

                    if (_closed == null)
                    {
                        _writing = false;
                        return;
                    }
                }

                break;
            }

            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync(_closeStatus, _closeReason, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException or InvalidOperationException or OperationCanceledException)
        {
            // The connection is gone; its receive side reports that. What was still queued is lost with it.
            lock (_lock)
            {
                _pending = null;
                _closed ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
        }

        _closed?.TrySetResult();
    }

    private static string TrimReason(string reason)
    {
        if (Encoding.UTF8.GetByteCount(reason) <= MaxCloseReasonBytes)
            return reason;
        var length = reason.Length;
        while (length > 0 && Encoding.UTF8.GetByteCount(reason.AsSpan(0, length)) > MaxCloseReasonBytes)
            length--;
        return reason[..length];
    }
}
