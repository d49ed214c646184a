/*
 * Runs the client end of an in-process connection from the frame pump. Connect only records the
 * target and registers for updates; Update then looks for a listener each frame, and once one
 * accepts, it passes that peer's waiting messages on in later frames. The peer field and the
 * connecting flag together tell which of these stages the socket is in.
 */
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Net;

/// <summary>
/// A client socket that connects to an <see cref="InMemoryServerSocket"/> of this process by port.
/// The connection is reported open in the frame after <see cref="Connect(string,int,int)"/>; with
/// nobody listening on the port it stays connecting, as a WebSocket client does.
/// </summary>
public sealed class InMemoryClientSocket : BaseClientSocket, IUpdatable
{
    private InMemoryPeer? _peer;
    private bool _isConnecting;

    public InMemoryClientSocket()
        : base(LogManager.GetLogger(nameof(InMemoryClientSocket)))
    {
    }

    /// <summary>
    /// Both parts are needed: the peer exists slightly before the status becomes Connected.
    /// </summary>
    public override bool IsConnected => _peer is { IsConnected: true } && Status == ConnectionStatus.Connected;

    public override bool IsConnecting => _isConnecting;

    public override IClientSocket Connect(string ip, int port, int timeoutMillis)
    {
        ArgumentNullException.ThrowIfNull(ip);
        ConnectionIp = ip;
        ConnectionPort = port;
        DropPeer();
        SetStatus(ConnectionStatus.Connecting);
        _isConnecting = true;
        VyUpdateRunner.Instance.Add(this);
        return this;
    }

    public override void Disconnect()
    {
        _isConnecting = false;
        if (_peer != null)
        {
            var peer = _peer;
            // Dropping the peer first unsubscribes OnPeerDisconnected, so closing it does not come
            // back through that handler and the status is set once, below.
            DropPeer();
            peer.Disconnect("Disconnected by the client");
        }

        SetStatus(ConnectionStatus.Disconnected);
    }

    public void Update()
    {
        if (_isConnecting && _peer == null)
        {
            var server = InMemoryNetwork.Find(ConnectionPort);
            if (server == null)
                return;

            _peer = server.Accept();
            _peer.MessageReceived += HandleMessage;
            _peer.Disconnected += OnPeerDisconnected;
            // Handlers and Peer are in place before the status changes, so a Connected subscriber
            // can already send. Messages are delivered from the next Update on.
            Peer = _peer;
            _isConnecting = false;
            SetStatus(ConnectionStatus.Connected);
            return;
        }

        _peer?.DeliverPending();
    }

    private void OnPeerDisconnected(IPeer peer)
    {
        // Only the current peer may end the connection; an event from an earlier one must not
        // touch a newer attempt.
        if (!ReferenceEquals(peer, _peer))
            return;
        DropPeer();
        SetStatus(ConnectionStatus.Disconnected);
    }

    private void DropPeer()
    {
        if (_peer == null)
            return;
        _peer.MessageReceived -= HandleMessage;
        _peer.Disconnected -= OnPeerDisconnected;
        _peer.Dispose();
        _peer = null;
    }
}
