/*
 * Carries the layer's packets over UDP and translates between the library's peer objects and the
 * integer handles the layer uses. Calls from the layer look a peer up by handle, while library
 * events look the handle up by peer. Events are raised inside Poll, which lends its listener to
 * the callbacks for that time only. Listen or Connect must have created the host before Poll has
 * anything to do, and Stop discards the host with both maps.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace HexKnockout.Engine.Networking.Transport;

/// <summary>
/// The real transport: LiteNetLib over UDP with two channels, 0 reliable ordered for everything
/// but poses and 1 sequenced for poses. The library queues its events on its own thread; they are
/// handled when the main thread polls.
/// </summary>
internal sealed class LiteNetTransport : INetTransport, INetEventListener
{
    private const byte ReliableChannel = 0;
    private const byte PoseChannel = 1;

    // Shared by both ends: a different key means the other end is not this layer.
    private const string ConnectionKey = "HexKnockout.Networking";

    /// <summary>
    /// A NetPeer is also an IPEndPoint, whose equality goes by address and port; comparing
    /// references keeps two peers from the same address apart.
    /// </summary>
    private readonly Dictionary<NetPeer, int> _handles = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The inverse of the map above; the two must change together, or an event or a send would miss
    /// its connection.
    /// </summary>
    private readonly Dictionary<int, NetPeer> _peers = new();
    private NetManager? _host;
    /// <summary>
    /// Set only while Poll runs, so callbacks must allow for null.
    /// </summary>
    private ITransportListener? _listener;
    private int _nextHandle;

    public int LocalPort => _host?.IsRunning == true ? _host.LocalPort : 0;

    public bool Listen(int port)
    {
        // The host is stored only once it has started, so a failed Listen leaves the field
        // unchanged.
        var host = CreateHost();
        if (!host.Start(port))
            return false;
        _host = host;
        return true;
    }

    public int Connect(string address, int port)
    {
        _host ??= CreateHost();
        // Later connects reuse the running host. Every failure here returns 0, which Track never
        // hands out.
        if (!_host.IsRunning && !_host.Start())
            return 0;
        NetPeer? peer;
        try
        {
            peer = _host.Connect(address, port, ConnectionKey);
        }
        catch (Exception exception) when (exception is SocketException or ArgumentException or FormatException)
        {
            // An address that does not resolve is a failed connect, not a crash.
            EngineLog.Warning($"Cannot connect to {address}:{port}: {exception.Message}");
            return 0;
        }

        // Tracking the peer now means OnPeerConnected finds this same handle instead of issuing a
        // second one.
        return peer == null ? 0 : Track(peer);
    }

    public string Describe(int handle)
    {
        if (!_peers.TryGetValue(handle, out var peer))
            return $"peer {handle}";
        IPEndPoint endPoint = peer;
        return endPoint.ToString();
    }

    public void Send(int handle, ReadOnlySpan<byte> data, bool sequenced)
    {
        if (!_peers.TryGetValue(handle, out var peer))
            return;
        if (sequenced)
            peer.Send(data, PoseChannel, DeliveryMethod.Sequenced);
        else
            peer.Send(data, ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    public void Disconnect(int handle)
    {
        if (!_peers.Remove(handle, out var peer))
            return;
        // Both entries go before the library is told, so its disconnect event finds no handle and
        // nothing is reported, as the interface demands.
        _handles.Remove(peer);
        peer.Disconnect();
    }

    public void Poll(ITransportListener listener)
    {
        _listener = listener;
        try
        {
            _host?.PollEvents();
        }
        finally
        {
            // Cleared even when a listener callback throws.
            _listener = null;
        }
    }

    public void Stop()
    {
        // Passing true tells the connected peers about the shutdown, so they need not wait for
        // their timeout.
        _host?.Stop(true);
        _host = null;
        _handles.Clear();
        _peers.Clear();
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        // The listener can turn a connection down first; otherwise the key still decides, and a
        // wrong one is rejected.
        if (_listener == null || !_listener.AcceptConnection())
        {
            request.Reject();
            return;
        }

        request.AcceptIfKey(ConnectionKey);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        // A server learns of its connections here; a client already tracks the peer it asked for.
        var handle = _handles.TryGetValue(peer, out var known) ? known : Track(peer);
        _listener?.OnConnected(handle);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        // A connect attempt that fails also ends here, since its peer was tracked from the start:
        // the listener then gets OnDisconnected without an earlier OnConnected.
        if (!_handles.Remove(peer, out var handle))
            return;
        _peers.Remove(handle);
        _listener?.OnDisconnected(handle);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        // The library's own buffer is passed on without a copy. AutoRecycle takes the reader back
        // after this callback, so the listener must copy whatever it keeps.
        if (_handles.TryGetValue(peer, out var handle) && _listener != null)
            _listener.OnReceived(handle, reader.RawData, reader.Position, reader.AvailableBytes, channel == PoseChannel);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        EngineLog.Warning($"Network error with {endPoint}: {socketError}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    /// <summary>
    /// Two channels are needed for channel number 1 to exist. The timeout is in milliseconds: a
    /// peer silent for 5 seconds is dropped.
    /// </summary>
    private NetManager CreateHost() => new(this)
    {
        ChannelsCount = 2,
        AutoRecycle = true,
        IPv6Enabled = false,
        DisconnectTimeout = 5000,
    };

    private int Track(NetPeer peer)
    {
        // Counting starts at 1 and continues across Stop, so an old handle does not come to mean a
        // new peer.
        var handle = ++_nextHandle;
        _handles[peer] = handle;
        _peers[handle] = peer;
        return handle;
    }
}
