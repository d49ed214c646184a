namespace HexKnockout.Framework.Net;

/// <summary>
/// The one tick subscriber for the request time-outs of every peer: a peer joins while it has
/// requests waiting. One delegate per peer on the tick would make each peer that goes copy the
/// delegates of all the others, which turns closing many connections at once quadratic.
/// </summary>
internal static class PeerTimeouts
{
    private static readonly object _lock = new();
    private static readonly HashSet<BasePeer> _waiting = [];
    private static BTimer? _timer;

    /// <summary>Makes sure the current timer drives the time-outs; main thread.</summary>
    public static void Attach()
    {
        var timer = BTimer.Instance;
        lock (_lock)
        {
            if (_timer == timer)
                return;
            if (_timer != null)
                _timer.OnTick -= Tick;
            _timer = timer;

            // Peers made under a timer that is gone never tick again, as when each had its own subscription.
            _waiting.Clear();
        }

        timer.OnTick += Tick;
    }

    /// <summary>The peer has a request waiting for its answer; from any thread.</summary>
    public static void Watch(BasePeer peer)
    {
        lock (_lock)
            _waiting.Add(peer);
    }

    public static void Forget(BasePeer peer)
    {
        lock (_lock)
            _waiting.Remove(peer);
    }

    private static void Tick(long tick)
    {
        BasePeer[] peers;
        lock (_lock)
            peers = [.. _waiting];
        foreach (var peer in peers)
        {
            peer.ExpireRequests(tick);

            // Checked under the lock: a request sent after the check watches the peer again.
            lock (_lock)
            {
                if (!peer.HasWaitingRequests)
                    _waiting.Remove(peer);
            }
        }
    }
}
