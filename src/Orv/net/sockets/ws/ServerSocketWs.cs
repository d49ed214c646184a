using System.Net;
using System.Net.Sockets;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Net;

/// <summary>
/// The master's listening socket: WebSocket connections on the path "/w" of a port, on all
/// interfaces, one binary message per envelope. The sockets' threads only queue; connections are
/// announced, messages delivered and closes reported on the main thread in the frame pump, each
/// connection's messages in arrival order. A connection's messages are held until its
/// <see cref="Connected"/> announcement has run, so the host sees every one of them, even one
/// that arrives in the frame of the connect. With <see cref="CertificatePath"/> set it serves
/// "wss" with that certificate, otherwise plain "ws".
/// </summary>
public sealed partial class ServerSocketWs : IServerSocket, IUpdatable
{
    /// <summary>The path the connection service answers on; every other path gets 404.</summary>
    public const string ServicePath = "/w";

    /// <summary>The default of <see cref="MaxMessageSize"/>: 1 MiB.</summary>
    public const int DefaultMaxMessageSize = 1 << 20;

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(ServerSocketWs));

    // Guards _executeOnUpdate, _readyServices, _services and _accepting: the sockets' threads add, the main thread drains.
    private readonly object _lock = new();
    private readonly HashSet<WsService> _services = [];
    private List<Action> _executeOnUpdate = [];
    private List<Action> _runningActions = [];
    private List<WsService> _readyServices = [];
    private List<WsService> _drainingServices = [];
    private BTimer? _quitSource;

    /// <summary>Binds the settings of the deployment ("ServerSocketWs" section, ORV_ServerSocketWs__…).</summary>
    public ServerSocketWs()
    {
        OrvSettings.Apply(this);
    }

    /// <summary>A connection whose message grows past this many bytes is closed with 1009 (message too big).</summary>
    public int MaxMessageSize = DefaultMaxMessageSize;

    /// <summary>
    /// A connection with this many received messages not yet handled is closed with 1008 (policy
    /// violation): it sends faster than the master can answer.
    /// </summary>
    public int MaxQueuedMessages = 256;

    /// <summary>Like <see cref="MaxQueuedMessages"/>, for the bytes of the messages not yet handled.</summary>
    public long MaxQueuedBytes = 4L << 20;

    /// <summary>
    /// Bytes that may wait to be sent to one connection; past this the connection is closed with
    /// 1008 (policy violation), as it does not read what it asks for.
    /// </summary>
    public long MaxSendQueueBytes = 16L << 20;

    /// <summary>Messages of one connection handled per frame; the rest wait for the next frame.</summary>
    public int MessagesPerFrame = 8;

    /// <summary>
    /// Open connections at most; a new one past this is refused with HTTP 503. While listening the
    /// cap in force is also kept <see cref="ReservedFiles"/> below the process's open-file limit,
    /// so the master always has files left for its own work.
    /// </summary>
    public int MaxConnections = 8000;

    /// <summary>Open files kept back from connections for the databases, logs and game servers' pipes.</summary>
    public int ReservedFiles = 256;

    /// <summary>
    /// Connections still on their way to a WebSocket (no request, or a handshake in progress) at
    /// most; the transport closes a new one past this at once.
    /// </summary>
    public int MaxPendingConnections = 256;

    /// <summary>Open connections from one remote address at most; a new one past this is refused with HTTP 503.</summary>
    public int MaxConnectionsPerAddress = 64;

    /// <summary>
    /// Bytes a request that opens a connection may have up to its empty line; a longer one is
    /// refused with HTTP 431.
    /// </summary>
    public int MaxRequestHeadBytes = 8 * 1024;

    /// <summary>
    /// Seconds a new connection has to finish its TLS and upgrade handshake; one still sending its
    /// request then is answered with HTTP 408 and closed.
    /// </summary>
    public double HandshakeTimeout = 10;

    /// <summary>Seconds between the pings that keep a quiet connection alive.</summary>
    public double KeepAliveInterval = 15;

    /// <summary>Seconds a ping may go unanswered before the connection is closed.</summary>
    public double KeepAliveTimeout = 30;

    /// <summary>A PFX file with the certificate and key for "wss"; none serves plain "ws".</summary>
    public string? CertificatePath;

    /// <summary>The password of <see cref="CertificatePath"/>; from configuration only, never logged.</summary>
    public string? CertificatePassword;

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
    public int Port { get; private set; }

    /// <summary>Messages received and not yet handed to their peers, over all connections.</summary>
    internal int QueuedMessageCount
    {
        get
        {
            lock (_lock)
                return _services.Sum(service => service.QueuedCount);
        }
    }

    /// <summary>The cap on open connections in force since <see cref="Listen"/>.</summary>
    public int ConnectionCap { get; private set; }

    /// <summary><paramref name="wanted"/>, or fewer when the open-file limit would run out first.</summary>
    internal static int CapBelowFileLimit(int wanted, int reserved, long? fileLimit) =>
        fileLimit is { } limit ? (int)Math.Clamp(limit - reserved, 1, wanted) : wanted;

    /// <summary>Whether the socket serves "wss".</summary>
    public bool IsSecure { get; private set; }

    /// <summary>
    /// Starts listening on <paramref name="port"/> (0 lets the system choose; see <see cref="Port"/>).
    /// A socket already listening is stopped first.
    /// </summary>
    /// <exception cref="PortInUseException">Another process or socket holds the port.</exception>
    /// <exception cref="InvalidOperationException">The configured certificate cannot be loaded.</exception>
    public void Listen(int port)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        Stop();

        var certificate = LoadCertificate();
        ConnectionCap = CapBelowFileLimit(MaxConnections, ReservedFiles, OpenFileLimit.Read());
        Socket listener;
        try
        {
            listener = Bind(port);
        }
        catch
        {
            certificate?.Dispose();
            throw;
        }

        StartAccepting(listener, certificate);
        IsSecure = certificate != null;
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        _quitSource = BTimer.Instance;
        _quitSource.ApplicationQuit += Stop;
        VyUpdateRunner.Instance.Add(this);
        _logger.Info($"Listening for {(IsSecure ? "wss" : "ws")} connections on port {Port}, path {ServicePath}, at most {ConnectionCap} connections");
    }

    /// <summary>
    /// Closes every connection with 1000 (normal closure) "Stopping", stops listening and reports
    /// each announced connection as disconnected. Messages not yet delivered are dropped.
    /// </summary>
    public void Stop()
    {
        var listener = _listener;
        if (listener == null)
            return;
        _listener = null;
        if (_quitSource != null)
            _quitSource.ApplicationQuit -= Stop;
        _quitSource = null;
        if (EngineLoop.IsMainThread)
            VyUpdateRunner.Instance.Remove(this);

        WsService[] services;
        lock (_lock)
        {
            _accepting = false;
            services = [.. _services];
        }

        StopAccepting(listener, services);
        lock (_lock)
        {
            _executeOnUpdate.Clear();
            _readyServices.Clear();
            _services.Clear();
        }

        foreach (var service in services)
            service.ReportClosed("Stopping", false);
        _logger.Info($"Stopped listening on port {Port}");
        Port = 0;
    }

    /// <summary>
    /// The frame's work: connection announcements and closes queued since the last frame, in the
    /// order they happened, then the messages of every connection that received some.
    /// </summary>
    public void Update()
    {
        lock (_lock)
        {
            (_executeOnUpdate, _runningActions) = (_runningActions, _executeOnUpdate);
            (_readyServices, _drainingServices) = (_drainingServices, _readyServices);
        }

        try
        {
            foreach (var action in _runningActions)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    _logger.Error($"A connection event failed: {e}");
                }
            }

            foreach (var service in _drainingServices)
                service.Drain();
        }
        finally
        {
            _runningActions.Clear();
            _drainingServices.Clear();
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame; from the sockets' threads.</summary>
    private void ExecuteOnUpdate(Action action)
    {
        lock (_lock)
            _executeOnUpdate.Add(action);
        EngineLoop.Wake();
    }

    /// <summary>Has <paramref name="service"/> drained in the next frame; from the sockets' threads.</summary>
    private void MarkReady(WsService service)
    {
        lock (_lock)
            _readyServices.Add(service);
        EngineLoop.Wake();
    }

    /// <summary>Takes on an upgraded connection; false once the socket is stopping, which closes it.</summary>
    private bool Accept(WsService service)
    {
        lock (_lock)
        {
            if (!_accepting)
                return false;
            _services.Add(service);
        }

        ExecuteOnUpdate(() => Announce(service));
        return true;
    }

    /// <summary>Makes the connection's peer and tells the host, then hands over what already arrived.</summary>
    private void Announce(WsService service)
    {
        var peer = new PeerWsServer(service);
        peer.Disconnected += RaiseDisconnected;
        service.Announce(peer);
        peer.StartDelayedSend();
        try
        {
            Connected?.Invoke(peer);
        }
        catch (Exception e)
        {
            // The connection stays: its messages still have to reach whoever did subscribe.
            _logger.Error($"A connection handler failed: {e}");
        }

        service.Drain();
    }

    private void Forget(WsService service)
    {
        lock (_lock)
            _services.Remove(service);
    }

    private void RaiseDisconnected(IPeer peer) => Disconnected?.Invoke(peer);
}
