using HexKnockout.Engine;

namespace HexKnockout.Framework.Net;

/// <summary>
/// One end of a connection that lives in memory, for tests of peers and modules. Like a real
/// transport it never delivers during the send: each sent envelope waits in the other end's inbox
/// and is delivered on the main thread in the next engine frame (what was waiting when the frame
/// began; answers sent in reaction go out in the frame after), or at once by
/// <see cref="DeliverPending"/>. So a request's callback never fires before its
/// <c>SendMessage</c> has returned.
/// </summary>
public sealed class InMemoryPeer : BasePeer
{
    // A conversation that never settles is a fault in the code under test, not a reason to hang.
    private const int MaxDeliveriesPerDrain = 10_000;

    // One end of every connected pair; main thread only, like the frame hook that drains them.
    private static readonly List<InMemoryPeer> _connectedPairs = [];
    private static bool _frameHookAdded;

    private readonly Queue<byte[]> _inbox = new();
    private InMemoryPeer _remote = null!;
    private bool _isConnected = true;

    private InMemoryPeer()
    {
    }

    /// <summary>The other end of the connection.</summary>
    public InMemoryPeer Remote => _remote;

    public override bool IsConnected => _isConnected;

    /// <summary>The reason given to <see cref="Disconnect"/> on either end; null while connected.</summary>
    public string? DisconnectReason { get; private set; }

    /// <summary>Makes two connected ends; what one sends, the other receives.</summary>
    public static (InMemoryPeer Client, InMemoryPeer Server) CreatePair()
    {
        var client = new InMemoryPeer();
        var server = new InMemoryPeer();
        client._remote = server;
        server._remote = client;

        if (!_frameHookAdded)
        {
            _frameHookAdded = true;
            EngineLoop.AddFrameHook(DeliverFrame);
            EngineLoop.Resetting += _connectedPairs.Clear;
        }

        _connectedPairs.Add(client);
        return (client, server);
    }

    /// <summary>Queues the envelope for the other end; dropped once the connection is closed.</summary>
    public override void SendMessage(IMessage message, DeliveryMethod deliveryMethod)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!_isConnected)
            return;
        _remote._inbox.Enqueue(message.ToBytes());
    }

    /// <summary>
    /// Hands every waiting envelope of both ends to its peer, including those sent in reaction,
    /// until neither end has anything left. Returns the number delivered.
    /// </summary>
    public int DeliverPending()
    {
        var delivered = 0;
        while (_inbox.Count > 0 || _remote._inbox.Count > 0)
        {
            delivered += DeliverOne(this) + DeliverOne(_remote);
            if (delivered > MaxDeliveriesPerDrain)
                throw new InvalidOperationException(
                    $"In-memory peers {Id} and {_remote.Id} kept exchanging messages after {MaxDeliveriesPerDrain} deliveries");
        }

        return delivered;
    }

    /// <summary>Closes both ends: envelopes not yet delivered are lost and both ends raise Disconnected.</summary>
    public override void Disconnect(string reason)
    {
        if (!_isConnected)
            return;

        foreach (var end in new[] { this, _remote })
        {
            end._isConnected = false;
            end.DisconnectReason = reason;
            end._inbox.Clear();
        }

        _connectedPairs.Remove(this);
        _connectedPairs.Remove(_remote);
        NotifyDisconnectEvent();
        _remote.NotifyDisconnectEvent();
    }

    private static void DeliverFrame(float deltaTime)
    {
        foreach (var client in _connectedPairs.ToArray())
        {
            var toClient = client._inbox.Count;
            var toServer = client._remote._inbox.Count;
            while (toClient-- > 0)
                DeliverOne(client);
            while (toServer-- > 0)
                DeliverOne(client._remote);
        }
    }

    private static int DeliverOne(InMemoryPeer peer)
    {
        if (!peer._inbox.TryDequeue(out var envelope))
            return 0;
        peer.HandleDataReceived(envelope, 0);
        return 1;
    }
}
