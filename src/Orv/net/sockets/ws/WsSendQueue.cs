using System.Net.WebSockets;
using System.Text;
using SystemWebSocket = System.Net.WebSockets.WebSocket;

namespace HexKnockout.Framework.Net;

/// <summary>
/// Writes one connection's messages in the order they were handed in, one at a time (a WebSocket
/// allows a single outstanding send), without making the caller wait: the writes run on the
/// thread pool. A send on loopback or a fast network costs about as much as handling the request,
/// so a main thread that wrote its answers itself would spend its time in the kernel and bound
/// the whole server; the pool's threads write many connections' answers side by side.
/// The close frame goes last, after every message handed in before it.
/// </summary>
internal sealed class WsSendQueue : IThreadPoolWorkItem
{
    // The close reason of a WebSocket close frame is limited to 123 bytes of UTF-8.
    private const int MaxCloseReasonBytes = 123;

    private readonly SystemWebSocket _socket;
    private readonly long _maxPendingBytes;
    private readonly Action<long> _overflowed;
    private readonly object _lock = new();

    // Made on the first send that finds a write in progress; idle connections carry none.
    private Queue<byte[]>? _pending;
    private long _pendingBytes;
    private bool _writing;

    // The message that starts a write, handed to the thread pool with the queue itself as the work item.
    private byte[]? _first;
    private TaskCompletionSource? _closed;
    private WebSocketCloseStatus _closeStatus;
    private string _closeReason = "";

    /// <summary>A queue without a limit: the client's own connection to the master.</summary>
    public WsSendQueue(SystemWebSocket socket)
        : this(socket, long.MaxValue, _ => { })
    {
    }

    /// <param name="maxPendingBytes">Bytes that may wait behind the write in progress.</param>
    /// <param name="overflowed">
    /// Called once, with the waiting bytes, when a message would pass that; the message and those
    /// waiting are dropped and the queue takes nothing more.
    /// </param>
    public WsSendQueue(SystemWebSocket socket, long maxPendingBytes, Action<long> overflowed)
    {
        _socket = socket;
        _maxPendingBytes = maxPendingBytes;
        _overflowed = overflowed;
    }

    /// <summary>Queues one binary message; dropped once the connection is closing.</summary>
    public void Send(byte[] message)
    {
        long overflow;
        lock (_lock)
        {
            if (_closed != null)
                return;
            if (!_writing)
            {
                _writing = true;
                _first = message;
                overflow = -1;
            }
            else if (_pendingBytes + message.Length <= _maxPendingBytes)
            {
                (_pending ??= new Queue<byte[]>()).Enqueue(message);
                _pendingBytes += message.Length;
                return;
            }
            else
            {
                // A peer that does not read would otherwise turn small requests into any amount of memory.
                overflow = _pendingBytes;
                _pending = null;
                _pendingBytes = 0;
                _closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
        }

        if (overflow >= 0)
            _overflowed(overflow);
        else
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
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

    void IThreadPoolWorkItem.Execute()
    {
        byte[]? message;
        lock (_lock)
        {
            message = _first;
            _first = null;
        }

        _ = WriteAsync(message);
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
                        _pendingBytes -= message.Length;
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
                _pendingBytes = 0;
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
