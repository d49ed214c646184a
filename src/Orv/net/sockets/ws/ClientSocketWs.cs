using System.Globalization;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Net;

/// <summary>
/// A client socket over WebSocket to "ws://{address}:{port}/w" ("wss" with <see cref="UseWss"/>).
/// Connecting never blocks the main thread: the wrapper connects on the thread pool and each frame
/// this socket reads its flags and queue. A connection that never opens stays Connecting (the
/// error is logged); callers bound the wait with <see cref="BaseClientSocket.WaitConnection(Action{IClientSocket}, float)"/>.
/// </summary>
public sealed class ClientSocketWs : BaseClientSocket, IUpdatable
{
    private WebSocket? _socket;
    private PeerWs? _peer;
    private bool _isConnected;

    /// <summary>Binds the settings of the deployment ("ClientSocketWs" section, ORV_ClientSocketWs__…).</summary>
    public ClientSocketWs()
        : base(LogManager.GetLogger(nameof(ClientSocketWs)))
    {
        OrvSettings.Apply(this);
    }

    /// <summary>Connect with "wss" (TLS, the certificate validated normally) instead of "ws".</summary>
    public bool UseWss;

    /// <summary>
    /// The SHA-256 thumbprint of a server certificate to accept without an authority vouching for it
    /// (a self-signed certificate of a test or private deployment); empty validates normally.
    /// </summary>
    public string? TrustedCertificateThumbprint;

    /// <summary>A message from the server larger than this many bytes closes the connection with 1009.</summary>
    public int MaxMessageSize = ServerSocketWs.DefaultMaxMessageSize;

    /// <summary>
    /// Seconds the messages sent right after the connection opened are held back. This master
    /// keeps a connection's messages until it has announced the connection, so a process that
    /// only ever talks to it (a launched game server) sets 0 and sends at once.
    /// </summary>
    public float SendDelay = PeerWs.Delay;

    public override bool IsConnected => _isConnected;

    public override bool IsConnecting => _socket?.IsConnecting ?? false;

    /// <summary>Starts connecting and returns at once; <paramref name="timeoutMillis"/> is not used.</summary>
    public override IClientSocket Connect(string ip, int port, int timeoutMillis)
    {
        ArgumentNullException.ThrowIfNull(ip);
        var url = BuildUrl(ip, port);
        ConnectionIp = ip;
        ConnectionPort = port;
        _socket?.Close();
        _isConnected = false;
        SetStatus(ConnectionStatus.Connecting);
        DropPeer();

        _socket = new WebSocket(url, MaxMessageSize, TrustedCertificateThumbprint);
        _peer = new PeerWs(_socket);
        _peer.MessageReceived += HandleMessage;
        Peer = _peer;
        VyUpdateRunner.Instance.Add(this);
        _socket.Connect();
        return this;
    }

    public override void Disconnect()
    {
        _socket?.Close();
        _socket = null;
        if (_isConnected)
            _peer?.NotifyDisconnectEvent();
        DropPeer();
        _isConnected = false;
        VyUpdateRunner.Instance.Remove(this);
        SetStatus(ConnectionStatus.Disconnected);
    }

    /// <summary>
    /// Reports an opened connection, hands the received messages to the peer in order, then
    /// reports a closed one, so messages that came before a close are handled before it.
    /// </summary>
    public void Update()
    {
        var socket = _socket;
        if (socket == null)
            return;

        var open = socket.IsConnected;
        if (open && !_isConnected)
        {
            _isConnected = true;
            SetStatus(ConnectionStatus.Connected);
        }

        var count = socket.PendingCount;
        for (var i = 0; i < count && ReferenceEquals(socket, _socket); i++)
        {
            if (!socket.TryReceive(out var envelope))
                break;
            try
            {
                _peer?.HandleDataReceived(envelope, 0);
            }
            catch (Exception e)
            {
                // A failing answer callback must not cost the connection the messages behind it.
                Logger.Error($"Failed to handle a message from {socket.Url}: {e}");
            }
        }

        if (!open && _isConnected && ReferenceEquals(socket, _socket))
        {
            _isConnected = false;
            _peer?.NotifyDisconnectEvent();
            SetStatus(ConnectionStatus.Disconnected);
        }
    }

    protected override void OnEnteredConnected() => _peer?.StartDelayedSend(SendDelay);

    private Uri BuildUrl(string ip, int port)
    {
        // An IPv6 literal needs its brackets inside a URL.
        var host = ip.Contains(':', StringComparison.Ordinal) && !ip.StartsWith('[') ? "[" + ip + "]" : ip;
        var text = string.Format(CultureInfo.InvariantCulture, "{0}://{1}:{2}/w", UseWss ? "wss" : "ws", host, port);
        if (!Uri.TryCreate(text, UriKind.Absolute, out var url))
            throw new ArgumentException($"Not a valid server address: {ip}:{port}", nameof(ip));
        return url;
    }

    private void DropPeer()
    {
        if (_peer == null)
            return;
        _peer.MessageReceived -= HandleMessage;
        _peer.Dispose();
        _peer = null;
    }
}
