using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>
/// A server host: accepts peers from its listening socket, keeps the table of connected peers,
/// routes each incoming message to the handler of its opcode and brings its modules up in
/// dependency order. It also answers the secure-channel key, permission-level and GUID requests.
/// </summary>
public partial class ServerBehaviour : Behaviour, IServer
{
    /// <summary>Collect module components when the server starts.</summary>
    public bool LookForModules = true;

    /// <summary>Collect only the modules beneath this object; when false, every module in the loaded scene.</summary>
    public bool LookInChildrenOnly = true;

    /// <summary>The permission keys this server accepts; deployment configuration only.</summary>
    public List<PermissionEntry> Permissions = new();

    /// <summary>The reason a connection is closed with after <see cref="MaxWrongPermissionKeys"/> wrong keys.</summary>
    public const string WrongPermissionKeysReason = "Too many wrong permission keys";

    /// <summary>Wrong permission keys a connection may present; the last of them closes it.</summary>
    public int MaxWrongPermissionKeys = 3;

    /// <summary>Shortest RSA modulus a key exchange takes, in bits.</summary>
    public int MinRsaKeyBits = RsaPublicKeyXml.MinModulusBits;

    /// <summary>Longest RSA modulus a key exchange takes, in bits: each costs the master an encryption.</summary>
    public int MaxRsaKeyBits = RsaPublicKeyXml.MaxModulusBits;

    /// <summary>The text of every automatic error answer.</summary>
    public string InternalServerErrorMessage = "Internal Server Error";

    /// <summary>Key exchanges that run on workers at the same time.</summary>
    public const int KeyExchangeLanes = 4;

    public event PeerActionHandler? PeerConnected;

    public event PeerActionHandler? PeerDisconnected;

    /// <summary>Raised once the socket listens, before the modules are collected.</summary>
    public event Action? Started;

    /// <summary>The listening socket; made with the facade's server-socket factory when the host is created.</summary>
    public IServerSocket Socket { get; private set; } = null!;

    public Dictionary<int, IPeer> ConnectedPeers { get; } = new();

    public Dictionary<Guid, IPeer> PeersByGuidLookup { get; } = new();

    public Dictionary<short, IPacketHandler> Handlers { get; } = new();

    public bool IsRunning { get; protected set; }

    public VyLogger Logger { get; } = Orv.Create.Logger(nameof(ServerBehaviour));

    /// <summary>Listens on <paramref name="port"/>, then collects (when asked) and initialises the modules.</summary>
    public virtual void StartServer(int port)
    {
        Socket.Listen(port);
        IsRunning = true;
        Started?.Invoke();

        if (!LookForModules)
            return;
        foreach (var module in FindModules())
        {
            // Scene code may have registered a module explicitly that is also found here.
            if (_modules.ContainsValue(module))
                continue;
            try
            {
                AddModule(module);
            }
            catch (InvalidOperationException ex)
            {
                // A second module of one type in the scene: the first one stays and the start goes on.
                Logger.Error(ex.Message);
            }
        }

        InitializeModules();
    }

    /// <summary>Stops listening. Connected peers are not told one by one.</summary>
    public virtual void StopServer()
    {
        IsRunning = false;
        Socket.Stop();
        OnServerStopped();
    }

    public virtual IPeer? GetPeer(int peerId) => ConnectedPeers.GetValueOrDefault(peerId);

    public virtual void SetHandler(IPacketHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Handlers[handler.OpCode] = handler;
    }

    public virtual void SetHandler(short opCode, IncommingMessageHandler handler) =>
        SetHandler(new PacketHandler(opCode, handler));

    /// <summary>The creation step: the socket, its events and the built-in handlers.</summary>
    protected override void Awake()
    {
        Socket = Orv.Create.ServerSocket();
        Socket.Connected += OnSocketConnected;
        Socket.Disconnected += OnSocketDisconnected;
        SetHandler(OrvOpCodes.AesKeyRequest, HandleAesKeyRequest);
        SetHandler(OrvOpCodes.RequestPermissionLevel, HandlePermissionLevelRequest);
        SetHandler(OrvOpCodes.PeerGuidRequest, HandleGetPeerGuidRequest);
    }

    /// <summary>The destruction step. A host that goes while running also stops listening, so its port is freed.</summary>
    protected override void OnDestroy()
    {
        Socket.Connected -= OnSocketConnected;
        Socket.Disconnected -= OnSocketDisconnected;
        StopWatchingIdentification();
        if (IsRunning)
            StopServer();
    }

    protected virtual void OnPeerConnected(IPeer peer)
    {
    }

    protected virtual void OnPeerDisconnected(IPeer peer)
    {
    }

    /// <summary>Routes a message to the handler of its opcode; this is the boundary where handler errors stop.</summary>
    protected virtual void OnMessageReceived(IIncommingMessage message)
    {
        if (!Handlers.TryGetValue(message.OpCode, out var handler))
        {
            MasterMetrics.RequestReceived(message, handled: false);
            Logger.Warn($"Handler for OpCode {message.OpCode} does not exist");
            if (message.IsExpectingResponse)
                message.Respond(InternalServerErrorMessage, ResponseStatus.NotHandled);
            return;
        }

        var received = MasterMetrics.RequestReceived(message, handled: true);
        try
        {
            handler.Handle(message);
        }
        catch (Exception ex)
        {
            // Whatever a handler raises (bad input from the client included) ends as an answer,
            // never as a dropped connection or a stopped frame.
            Logger.Error("Error while handling a message from Client. OpCode: " + message.OpCode);
            Logger.Error(ex);
            if (message.IsExpectingResponse)
                message.Respond(InternalServerErrorMessage, ResponseStatus.Error);
        }

        MasterMetrics.RequestHandled(message, received);
    }

    protected virtual void OnServerStopped()
    {
    }

    private void OnSocketConnected(IPeer peer)
    {
        peer.MessageReceived += OnMessageReceived;
        ConnectedPeers[peer.Id] = peer;
        var security = peer.AddExtension(new PeerSecurityExtension { PermissionLevel = 0, UniqueGuid = Guid.NewGuid() });
        PeersByGuidLookup[security.UniqueGuid] = peer;
        WatchIdentification(peer);
        PeerConnected?.Invoke(peer);
        OnPeerConnected(peer);
    }

    private void OnSocketDisconnected(IPeer peer)
    {
        peer.MessageReceived -= OnMessageReceived;
        ConnectedPeers.Remove(peer.Id);
        if (peer.GetExtension<PeerSecurityExtension>() is { } security)
            PeersByGuidLookup.Remove(security.UniqueGuid);
        PeerDisconnected?.Invoke(peer);
        OnPeerDisconnected(peer);
    }

    private IEnumerable<IServerModule> FindModules()
    {
        IEnumerable<IServerModule> found = LookInChildrenOnly
            ? GameObject.GetComponentsInChildren<IServerModule>()
            : ServerModuleBehaviour.FindAllInScene();
        return found;
    }
}
