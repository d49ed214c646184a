using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Net;

public abstract partial class BasePeer
{
    // Guards _acks, _ackTimeoutQueue and _nextAckId. Callbacks run after the lock is released,
    // with their entry already removed, because a callback commonly sends the next request.
    // Grown on first use: most of a master's peers (idle clients) never wait for an answer.
    private readonly Dictionary<int, ResponseCallback> _acks = new();
    private readonly List<(int AckId, long Deadline)> _ackTimeoutQueue = new();
    private readonly IncommingMessage _timeoutMessage;
    private int _nextAckId = 1;

    /// <summary>
    /// Sends <paramref name="message"/> as a request. The callback runs once: with the answer, with
    /// <see cref="ResponseStatus.Timeout"/> between <paramref name="timeoutSecs"/> and one second
    /// more later, or at once with <see cref="ResponseStatus.NotConnected"/>, in which case nothing
    /// is sent and −1 is returned.
    /// </summary>
    public virtual int SendMessage(
        IMessage message, ResponseCallback responseCallback, int timeoutSecs, DeliveryMethod deliveryMethod)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(responseCallback);
        if (!IsConnected)
        {
            responseCallback(ResponseStatus.NotConnected, null);
            return -1;
        }

        int id;
        lock (_acks)
        {
            id = _nextAckId++;
            _acks.Add(id, responseCallback);

            // The current second has already partly gone, so one more tick makes the wait at least timeoutSecs.
            _ackTimeoutQueue.Add((id, BTimer.CurrentTick + timeoutSecs + 1));
        }

        if (!_disposed)
            PeerTimeouts.Watch(this);

        message.AckRequestId = id;
        SendMessage(message, deliveryMethod);
        return id;
    }

    /// <summary>
    /// Takes one received envelope. A malformed one is dropped (the parser logs it); an answer goes
    /// to the callback of its request and never to <see cref="MessageReceived"/>.
    /// </summary>
    public void HandleDataReceived(byte[] buffer, int start)
    {
        var message = MessageHelper.FromBytes(buffer, start, this);
        if (message == null)
            return;

        if (message.AckRequestId is { } ackId)
            ResolveRequest(ackId, message.Status, message);
        else
            HandleMessage(message);
    }

    /// <summary>Calls and forgets the callback waiting under <paramref name="ackId"/>; an unknown id is ignored.</summary>
    private void ResolveRequest(int ackId, ResponseStatus status, IIncommingMessage message)
    {
        ResponseCallback? callback;
        lock (_acks)
        {
            if (!_acks.Remove(ackId, out callback))
                return;
        }

        callback(status, message);
    }

    /// <summary>Whether a request still waits for its answer or its time-out.</summary>
    internal bool HasWaitingRequests
    {
        get
        {
            lock (_acks)
                return _ackTimeoutQueue.Count > 0;
        }
    }

    /// <summary>Times out the requests whose deadline has come.</summary>
    internal void ExpireRequests(long tick)
    {
        List<int>? expired = null;
        lock (_acks)
        {
            var kept = 0;
            for (var i = 0; i < _ackTimeoutQueue.Count; i++)
            {
                var entry = _ackTimeoutQueue[i];
                if (entry.Deadline <= tick)
                    (expired ??= []).Add(entry.AckId);
                else
                    _ackTimeoutQueue[kept++] = entry;
            }

            _ackTimeoutQueue.RemoveRange(kept, _ackTimeoutQueue.Count - kept);
        }

        if (expired == null)
            return;

        foreach (var ackId in expired)
        {
            try
            {
                ResolveRequest(ackId, ResponseStatus.Timeout, _timeoutMessage);
            }
            catch (Exception e)
            {
                // A faulty callback must not keep the other waiting requests from timing out.
                Logs.Error(e);
            }
        }
    }
}
