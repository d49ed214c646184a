/*
 * Accepts transport connections and represents each as a PeerSable, found again by connection id.
 * Listen starts a host and joins the frame pump, and Update polls that host, which runs the
 * private callbacks. Those add peers, pass received bytes to them and remove them through Forget.
 * Stop goes through Forget too, so a peer leaves the same way whether the remote end or this
 * socket closed it.
 */
using System.Net;
using System.Net.Sockets;
using HexKnockout.Framework.Logging;
using LiteNetLib;

namespace HexKnockout.Framework.Net;

/// <summary>
/// A listening socket on the low-level transport. The transport queues its events on its own
/// threads; each frame this socket polls them on the main thread, so connections, messages and
/// disconnects reach the host there, in order.
/// </summary>
public sealed class ServerSocketSable : IServerSocket, IUpdatable
{
    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(ServerSocketSable));

    private readonly EventBasedNetListener _listener = new();
    /// <summary>
    /// Holds the open connections by transport id. Lookups also check peer.Is, so an id that now
    /// belongs to another connection does not reach the wrong peer.
    /// </summary>
    private readonly Dictionary<int, PeerSable> _peers = new();
    private NetManager? _host;

    public ServerSocketSable()
    {
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnNetworkReceive;
        _listener.NetworkErrorEvent += OnNetworkError;
    }

    public event PeerActionHandler? Connected;

    public event PeerActionHandler? OnConnected
    {
        add => Connected += value;
        remove => Connected -= value;
    }

    public event PeerActionHandler? Disconnected;

    public event PeerActionHandler? OnDisconnected
    {
        add => Disconnected += value;
        remove => Disconnected -= value;
    }

    /// <summary>The port actually listened on (the one the system chose when 0 was asked for); 0 when stopped.</summary>
    public int Port => _host?.LocalPort ?? 0;

    /// <exception cref="PortInUseException">The port cannot be opened.</exception>
    public void Listen(int port)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        // Runs after the range checks, so an invalid port leaves the current listener running. A
        // port that is valid but cannot be opened does not: the old listener is already closed
        // when the exception is thrown.
        Stop();
        var host = VantryTopology.CreateHost(_listener);
        if (!host.Start(port))
            throw new PortInUseException(port, null);
        _host = host;
        VyUpdateRunner.Instance.Add(this);
        // Logs Port, not the argument, so asking for 0 shows the port the system chose; this works
        // only once the host field is set.
        _logger.Info($"Listening on the low-level transport on port {Port}");
    }

    /// <summary>Leaves the frame pump and closes the host; every connection is reported disconnected.</summary>
    public void Stop()
    {
        var host = _host;
        if (host == null)
            return;
        // Cleared first, so a disconnect handler that calls Stop again returns at once and Port
        // already reads 0.
        _host = null;
        VyUpdateRunner.Instance.Remove(this);
        host.Stop(true);
        // Polling has ended, so the peers are forgotten here instead of by transport events. The
        // copy is needed because Forget removes entries from the dictionary during the loop.
        foreach (var peer in _peers.Values.ToArray())
            Forget(peer);
    }

    public void Update() => _host?.PollEvents();

    private void OnConnectionRequest(ConnectionRequest request)
    {
        // With 4999 peers registered a request is accepted; with 5000 it is rejected.
        if (_peers.Count >= VantryTopology.MaxConnections)
        {
            _logger.Warn($"Refusing a connection from {request.RemoteEndPoint}: {VantryTopology.MaxConnections} connections are open");
            request.Reject();
            return;
        }

        request.Accept();
    }

    private void OnPeerConnected(NetPeer connection)
    {
        var peer = new PeerSable(connection);
        peer.SetConnected(true);
        // Registered and marked connected before Connected is raised, so a handler can send to the
        // peer immediately.
        _peers[connection.Id] = peer;
        try
        {
            Connected?.Invoke(peer);
        }
        catch (Exception e)
        {
            // The peer stays registered after a failing handler and goes on receiving messages;
            // catching here also lets the poll continue with the next event.
            _logger.Error($"A connection handler failed: {e}");
        }
    }

    private void OnPeerDisconnected(NetPeer connection, DisconnectInfo info)
    {
        if (_peers.TryGetValue(connection.Id, out var peer) && peer.Is(connection))
            Forget(peer);
    }

    private void OnNetworkReceive(NetPeer connection, NetPacketReader reader, byte channel, LiteNetLib.DeliveryMethod delivery)
    {
        if (!_peers.TryGetValue(connection.Id, out var peer) || !peer.Is(connection))
            return;
        // Copied out because the host recycles the reader once this callback returns.
        var envelope = reader.GetRemainingBytes();
        try
        {
            peer.HandleDataReceived(envelope, 0);
        }
        catch (Exception e)
        {
            // One peer's bad message is logged and the connection kept, so the other peers' events
            // are still handled in this frame.
            _logger.Error($"Failed to handle a message of peer {peer.Id}: {e}");
        }
    }

    private void OnNetworkError(IPEndPoint endPoint, SocketError error) =>
        _logger.Error($"Network error with {endPoint}: {error}");

    private void Forget(PeerSable peer)
    {
        _peers.Remove(peer.ConnectionId);
        peer.Dispose();
        // Set before the notifications, so handlers see a closed peer and anything they send to it
        // is dropped.
        peer.SetConnected(false);
        try
        {
            peer.NotifyDisconnectEvent();
            Disconnected?.Invoke(peer);
        }
        catch (Exception e)
        {
            // Contained here so that a failing handler does not keep Stop from forgetting the
            // remaining peers.
            _logger.Error($"A disconnect handler of peer {peer.Id} failed: {e}");
        }
    }
}
