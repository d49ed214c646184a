using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

public partial class ServerBehaviour
{
    /// <summary>The reason a connection is closed with when it did not identify itself in time.</summary>
    public const string IdentifyTimeoutReason = "Identification timed out";

    /// <summary>
    /// Seconds a connection has to log in or present a valid permission key (game servers and
    /// spawners do that first); one that has done neither by then is closed. 0 or less keeps
    /// every connection, and so does a host with no permission key, where servers have nothing
    /// to present.
    /// </summary>
    public float IdentifyTimeout = 300f;

    // In connection order, so the deadlines are in order too and each tick looks only at the front.
    private readonly Queue<(IPeer Peer, long Deadline)> _identifyDeadlines = new();
    private BTimer? _identifyTimer;

    private void WatchIdentification(IPeer peer)
    {
        if (IdentifyTimeout <= 0 || Permissions.Count == 0)
            return;
        if (_identifyTimer == null)
        {
            _identifyTimer = BTimer.Instance;
            _identifyTimer.OnTick += CloseUnidentifiedPeers;
        }

        _identifyDeadlines.Enqueue((peer, BTimer.CurrentTick + (long)MathF.Ceiling(IdentifyTimeout)));
    }

    private void StopWatchingIdentification()
    {
        if (_identifyTimer != null)
            _identifyTimer.OnTick -= CloseUnidentifiedPeers;
        _identifyTimer = null;
        _identifyDeadlines.Clear();
    }

    private void CloseUnidentifiedPeers(long tick)
    {
        while (_identifyDeadlines.TryPeek(out var next) && next.Deadline <= tick)
        {
            _identifyDeadlines.Dequeue();
            var peer = next.Peer;
            if (!peer.IsConnected || peer.GetExtension<PeerSecurityExtension>() is not { IsIdentified: false })
                continue;
            Logger.Info($"Closing the connection of peer {peer.Id}: it neither logged in nor presented a permission key within {IdentifyTimeout} s");
            peer.Disconnect(IdentifyTimeoutReason);
        }
    }
}
