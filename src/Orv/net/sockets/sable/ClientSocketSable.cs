/*
 * Drives one transport host at a time through connecting, open and closed. Connect starts the host
 * and joins the frame pump, Update requests the connection, watches the time limit and polls, and
 * the listener's callbacks run inside that poll. Failures after the host has started, time-outs
 * and deliberate disconnects all end in HandleOwnDisconnect, which resets the shared fields and
 * leaves the pump. A host field that is not null therefore means an attempt or a connection is in
 * progress.
 */
using System.Net;
using System.Net.Sockets;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using LiteNetLib;

namespace HexKnockout.Framework.Net;

/// <summary>
/// A client socket on the low-level transport. Connecting opens a host on any local port and asks
/// the transport to connect in the next frame; when the connection has not opened within the time
/// limit (counted in frames' real time) the attempt ends Disconnected.
/// </summary>
public sealed class ClientSocketSable : BaseClientSocket, IUpdatable
{
    /// <summary>
    /// Outlives the hosts: each Connect hands it to a new one, so the constructor subscribes once
    /// and reconnecting does not double the callbacks.
    /// </summary>
    private readonly EventBasedNetListener _listener = new();
    private NetManager? _host;
    private NetPeer? _connection;
    private PeerSable? _peer;
    private bool _isConnecting;
    private bool _isConnected;
    /// <summary>
    /// Separates the first Update of an attempt, which asks the transport to connect, from later
    /// ones, which count time.
    /// </summary>
    private bool _connectRequested;
    private float _connectSeconds;
    private float _timeoutSeconds;

    public ClientSocketSable()
        : base(LogManager.GetLogger(nameof(ClientSocketSable)))
    {
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnNetworkReceive;
        _listener.NetworkErrorEvent += OnNetworkError;
    }

    public override bool IsConnected => _isConnected;

    public override bool IsConnecting => _isConnecting;

    public override IClientSocket Connect(string ip, int port, int timeoutMillis)
    {
        ArgumentNullException.ThrowIfNull(ip);
        ArgumentOutOfRangeException.ThrowIfNegative(timeoutMillis);
        // Ends the earlier attempt or connection in full, its Disconnected events included, before
        // the new target is stored.
        if (_host != null)
            Disconnect();
        ConnectionIp = ip;
        ConnectionPort = port;
        var host = VantryTopology.CreateHost(_listener);
        if (!host.Start())
        {
            Logger.Error("The low-level transport could not open a local port");
            // A local failure is reported through the status, not by an exception. The host field
            // is still null, so the next Connect starts afresh.
            SetStatus(ConnectionStatus.Disconnected);
            return this;
        }

        _host = host;
        _isConnecting = true;
        _connectRequested = false;
        _connectSeconds = 0f;
        // Milliseconds become seconds to match the frame time: 10,000 gives 10. Zero is allowed
        // and leaves the attempt only the poll of its first Update, since the next one finds 0
        // seconds or more against a limit of 0.
        _timeoutSeconds = timeoutMillis / 1000f;
        VyUpdateRunner.Instance.Add(this);
        return this;
    }

    public override void Disconnect()
    {
        if (_host == null)
        {
            SetStatus(ConnectionStatus.Disconnected);
            return;
        }

        _connection?.Disconnect();
        // Clears the connection field at once, so a later transport event for this connection no
        // longer matches and is ignored.
        HandleOwnDisconnect();
    }

    public void Update()
    {
        if (_isConnecting && !_isConnected)
        {
            // Called on every connecting frame, but only the first call changes anything. Status
            // thus becomes Connecting in the first Update, while IsConnecting is true as soon as
            // Connect returns.
            SetStatus(ConnectionStatus.Connecting);
            if (!_connectRequested)
            {
                _connectRequested = true;
                _connection = _host!.Connect(ConnectionIp, ConnectionPort, string.Empty);
                if (_connection == null)
                {
                    Logger.Error($"The low-level transport refused to connect to {ConnectionIp}:{ConnectionPort}");
                    HandleOwnDisconnect();
                    return;
                }
            }
            else
            {
                // Counting starts in the frame after the request, and unscaled time keeps the
                // limit independent of the game's time scale.
                _connectSeconds += Time.UnscaledDeltaTime;
                if (_connectSeconds >= _timeoutSeconds)
                {
                    Logger.Warn($"Connecting to {ConnectionIp}:{ConnectionPort} timed out");
                    HandleOwnDisconnect();
                    return;
                }
            }
        }

        _host?.PollEvents();
    }

    private void OnPeerConnected(NetPeer connection)
    {
        // Ignores events of a connection that is no longer the current one.
        if (!ReferenceEquals(connection, _connection))
            return;
        _isConnecting = false;
        _isConnected = true;
        var old = _peer;
        if (old != null)
            old.MessageReceived -= HandleMessage;
        _peer = new PeerSable(connection);
        // PeerSable drops messages until it is marked connected, so this must precede the status
        // change, whose subscribers may send.
        _peer.SetConnected(true);
        _peer.MessageReceived += HandleMessage;
        Peer = _peer;
        SetStatus(ConnectionStatus.Connected);
    }

    private void OnPeerDisconnected(NetPeer connection, DisconnectInfo info)
    {
        Logger.Debug("Disconnect event!");
        if (!ReferenceEquals(connection, _connection))
            return;

        // The transport reports a failed connect as the end of a connection that never opened.
        if (!_isConnected)
            Logger.Error($"Error on ConnectEvent. ConnectionId: {connection.Id}, error: {info.Reason}");
        HandleOwnDisconnect();
    }

    private void OnNetworkReceive(NetPeer connection, NetPacketReader reader, byte channel, LiteNetLib.DeliveryMethod delivery)
    {
        if (_peer == null || !_peer.Is(connection))
            return;
        // Takes the bytes out of the reader, which the transport recycles after this callback
        // because CreateHost sets AutoRecycle.
        var envelope = reader.GetRemainingBytes();
        try
        {
            _peer.HandleDataReceived(envelope, 0);
        }
        catch (Exception e)
        {
            Logger.Error($"Failed to handle a message from {ConnectionIp}:{ConnectionPort}: {e}");
        }
    }

    private void OnNetworkError(IPEndPoint endPoint, SocketError error) =>
        Logger.Error($"Network error with {endPoint}: {error}");

    /// <summary>Ends the attempt or the connection: forgets the host and reports Disconnected.</summary>
    private void HandleOwnDisconnect()
    {
        // The peer and host are moved to locals and the fields cleared first, so code reached from
        // the steps below finds the socket idle and cannot end the same connection twice.
        var peer = _peer;
        _peer = null;
        _connection = null;
        _isConnecting = false;
        _connectRequested = false;
        _isConnected = false;
        VyUpdateRunner.Instance.Remove(this);
        var host = _host;
        _host = null;
        host?.Stop(true);
        if (peer != null)
        {
            peer.MessageReceived -= HandleMessage;
            // Marked closed before subscribers are notified, so they see IsConnected as false and
            // their sends are dropped.
            peer.SetConnected(false);
            peer.Dispose();
            peer.NotifyDisconnectEvent();
        }

        // Comes last, when the old host is gone, so a Disconnected subscriber can call Connect
        // right away.
        SetStatus(ConnectionStatus.Disconnected);
    }
}
