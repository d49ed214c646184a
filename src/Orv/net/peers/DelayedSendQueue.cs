namespace HexKnockout.Framework.Net;

/// <summary>
/// Holds envelopes back until <see cref="Release"/>, then sends them in order and from then on
/// sends every envelope at once. A freshly opened WebSocket connection uses it so that messages
/// sent in its first moments arrive after the other side is ready. Sending may be called from
/// any thread; the queue has its own lock.
/// </summary>
public sealed class DelayedSendQueue
{
    private readonly object _lock = new();
    private readonly Action<byte[]> _send;
    private List<byte[]>? _delayedMessages = [];

    /// <param name="send">Sends one envelope on the connection.</param>
    public DelayedSendQueue(Action<byte[]> send)
    {
        ArgumentNullException.ThrowIfNull(send);
        _send = send;
    }

    public bool IsReleased
    {
        get
        {
            lock (_lock)
                return _delayedMessages == null;
        }
    }

    public void Send(byte[] envelope)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        lock (_lock)
        {
            if (_delayedMessages != null)
            {
                _delayedMessages.Add(envelope);
                return;
            }
        }

        _send(envelope);
    }

    /// <summary>
    /// Sends the held envelopes in the order they came and switches to sending at once.
    /// Returns false, sending nothing, when the queue was already released.
    /// </summary>
    public bool Release()
    {
        // Flushing under the lock keeps a send from another thread from overtaking the held ones;
        // the queue goes only after the flush, so a send made by the flush itself joins its end.
        lock (_lock)
        {
            if (_delayedMessages == null)
                return false;

            for (var i = 0; i < _delayedMessages.Count; i++)
                _send(_delayedMessages[i]);
            _delayedMessages = null;
            return true;
        }
    }
}
