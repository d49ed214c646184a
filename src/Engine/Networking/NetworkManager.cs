using System.Numerics;
using HexKnockout.Engine.Networking.Transport;
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking;

/// <summary>
/// The scene's network manager: runs a server on a UDP port or a client connected to one, spawns
/// networked objects on every client, creates a player from <see cref="PlayerTemplate"/> for each
/// client connection and carries string messages of a numeric type both ways.
/// <para>Server: register templates, set <see cref="NetworkPort"/>, <see cref="MaxConnections"/>
/// and <see cref="PlayerTemplate"/>, then <see cref="StartServer"/>; listen to
/// <see cref="ServerConnectionDropped"/> for every connection that goes.</para>
/// <para>Client: register the same templates, set <see cref="NetworkAddress"/> and
/// <see cref="NetworkPort"/>, then <see cref="StartClient"/>; <see cref="IsClientConnected"/> turns
/// true (and <see cref="ClientConnected"/> is raised) once the server has accepted the handshake,
/// after which <see cref="ClientConnection"/> can send messages.</para>
/// Everything runs on the main thread: received messages are handled before Update and what was
/// sent during the frame leaves after LateUpdate, one batch per connection.
/// </summary>
public sealed partial class NetworkManager : Behaviour, ITransportListener
{
    private readonly Dictionary<string, Func<GameObject>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<short, Action<NetworkConnection, string>> _serverHandlers = new();
    private readonly Dictionary<short, Action<NetworkConnection, string>> _clientHandlers = new();
    private readonly List<Transform> _startPositions = new();
    private readonly NetReader _reader = new();
    private readonly NetWriter _scratch = new();
    private INetTransport? _transport;
    private bool _hooked;
    private int _nextStartPosition;

    /// <summary>Raised on the server once it listens.</summary>
    public event Action? ServerStarted;

    /// <summary>Raised on the server when a client has finished the handshake and has its player.</summary>
    public event Action<NetworkConnection>? ServerConnected;

    /// <summary>
    /// Raised on the server for every client connection that goes, for whatever reason (it left,
    /// timed out, was dropped or the server stopped), after its player object is destroyed.
    /// </summary>
    public event Action<NetworkConnection>? ServerConnectionDropped;

    /// <summary>Raised on a client when the server accepted the handshake.</summary>
    public event Action<NetworkConnection>? ClientConnected;

    /// <summary>Raised on a client when its connection ends or the attempt to connect fails.</summary>
    public event Action<NetworkConnection>? ClientDisconnected;

    /// <summary>The server a client connects to.</summary>
    public string NetworkAddress { get; set; } = "localhost";

    /// <summary>The port a server listens on (0: any free one, read back after the start) and a client connects to.</summary>
    public int NetworkPort { get; set; } = 7777;

    /// <summary>Client connections a server holds at most; one more is refused.</summary>
    public int MaxConnections { get; set; } = 4;

    /// <summary>Name of the registered template each client connection gets as its player; null for none.</summary>
    public string? PlayerTemplate { get; set; }

    /// <summary>Seconds a connection has to finish the layer's handshake before it is dropped.</summary>
    public float HandshakeTimeout { get; set; } = 5f;

    /// <summary>
    /// On a server, keeps the networked objects from a connection after its handshake until
    /// <see cref="ShowObjects"/>: for a game that admits a connection only once it proved who it is.
    /// </summary>
    public bool ObjectsAfterAdmission { get; set; }

    /// <summary>
    /// Times a second a server sends each client the poses it relays: one packet per interval
    /// instead of one per frame in which some owner's pose came in, at the cost of up to one
    /// interval of delay, which the others' interpolation delay absorbs.
    /// </summary>
    public float PoseRelayRate { get; set; } = 20f;

    /// <summary>An in-process network to use instead of UDP sockets (tests, benchmarks); null for LiteNetLib.</summary>
    public InMemoryNetwork? Network { get; set; }

    /// <summary>True from a successful <see cref="StartServer"/> until <see cref="StopServer"/>.</summary>
    public bool IsServerActive { get; private set; }

    /// <summary>True from <see cref="StartClient"/> until the client stops or its connection ends.</summary>
    public bool IsClientActive { get; private set; }

    /// <summary>True while the client is connected and the server has accepted its handshake.</summary>
    public bool IsClientConnected => IsClientActive && ClientConnection is { IsReady: true, IsConnected: true };

    /// <summary>A client's connection to its server; null on a server and before <see cref="StartClient"/>.</summary>
    public NetworkConnection? ClientConnection { get; private set; }

    /// <summary>On a server, the client connections that finished the handshake.</summary>
    public IReadOnlyCollection<NetworkConnection> Connections => _ready;

    /// <summary>On a server, the connections that have a player object.</summary>
    public int PlayerCount
    {
        get
        {
            var count = 0;
            foreach (var connection in _ready)
            {
                if (connection.PlayerIdentity != null)
                    count++;
            }

            return count;
        }
    }

    /// <summary>The points players start at, handed out in turn.</summary>
    public IReadOnlyList<Transform> StartPositions => _startPositions;

    /// <summary>
    /// Registers a template: <paramref name="build"/> returns a new, inactive object with a
    /// <see cref="NetworkIdentity"/>. Server and clients register the same templates under the
    /// same names.
    /// </summary>
    public void RegisterTemplate(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _templates[name] = build;
    }

    /// <summary>Whether a template of this name is registered here.</summary>
    public bool IsTemplateRegistered(string name) => _templates.ContainsKey(name);

    /// <summary>
    /// Builds an object of a registered template at a pose; it stays inactive until it is spawned
    /// with <see cref="Spawn"/> or <see cref="ReplacePlayerForConnection"/>.
    /// </summary>
    public GameObject Instantiate(string template, Vector3 position, Quaternion rotation)
    {
        var gameObject = Build(template);
        gameObject.Transform.Position = position;
        gameObject.Transform.Rotation = rotation;
        return gameObject;
    }

    /// <summary>Adds a point players start at; points are handed out in the order they were added.</summary>
    public void RegisterStartPosition(Transform point)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (!_startPositions.Contains(point))
            _startPositions.Add(point);
    }

    /// <summary>Removes a start point.</summary>
    public void UnregisterStartPosition(Transform point) => _startPositions.Remove(point);

    /// <summary>The next start position in turn (destroyed ones are skipped); null when there is none.</summary>
    public Transform? GetStartPosition()
    {
        _startPositions.RemoveAll(point => point.GameObject.IsDestroyed);
        if (_startPositions.Count == 0)
            return null;
        var point = _startPositions[_nextStartPosition % _startPositions.Count];
        _nextStartPosition = (_nextStartPosition + 1) % _startPositions.Count;
        return point;
    }

    /// <summary>Handles string messages of <paramref name="messageType"/> that clients send to this server.</summary>
    public void RegisterServerHandler(short messageType, Action<NetworkConnection, string> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _serverHandlers[messageType] = handler;
    }

    /// <summary>Removes the server's handler for <paramref name="messageType"/>; such messages are then logged and ignored.</summary>
    public void UnregisterServerHandler(short messageType) => _serverHandlers.Remove(messageType);

    /// <summary>Handles string messages of <paramref name="messageType"/> that the server sends to this client.</summary>
    public void RegisterClientHandler(short messageType, Action<NetworkConnection, string> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _clientHandlers[messageType] = handler;
    }

    /// <summary>Removes the client's handler for <paramref name="messageType"/>; such messages are then logged and ignored.</summary>
    public void UnregisterClientHandler(short messageType) => _clientHandlers.Remove(messageType);

    protected override void Awake() => Application.Quitting += Stop;

    /// <summary>The peers hear of the end at once instead of after their time-out.</summary>
    protected override void OnDestroy()
    {
        Application.Quitting -= Stop;
        Stop();
    }

    private void Stop()
    {
        if (IsClientActive)
            StopClient();
        if (IsServerActive)
            StopServer();
    }

    private GameObject Build(string template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_templates.TryGetValue(template, out var build))
            throw new ArgumentException($"No template is registered as '{template}'.", nameof(template));
        var gameObject = build() ?? throw new InvalidOperationException($"The template '{template}' built nothing.");
        var identity = gameObject.GetComponent<NetworkIdentity>();
        if (identity == null)
        {
            GameObject.Destroy(gameObject);
            throw new InvalidOperationException($"The template '{template}' built an object without a NetworkIdentity.");
        }

        identity.TemplateName = template;
        return gameObject;
    }

    private INetTransport CreateTransport() => Network?.CreateTransport() ?? new LiteNetTransport();

    private void Hook()
    {
        if (_hooked)
            return;
        _hooked = true;
        EngineLoop.AddFrameHook(Poll, FrameStage.BeforeUpdate);
        EngineLoop.AddFrameHook(Flush, FrameStage.AfterLateUpdate);
    }

    private void Unhook()
    {
        if (!_hooked || IsServerActive || IsClientActive)
            return;
        _hooked = false;
        EngineLoop.RemoveFrameHook(Poll);
        EngineLoop.RemoveFrameHook(Flush);
    }

    private void Poll(float deltaTime)
    {
        _transport?.Poll(this);
        if (IsServerActive)
            CheckHandshakes();
        else if (IsClientActive)
            CheckClientHandshake();
    }

    private void Flush(float deltaTime)
    {
        if (IsServerActive)
            FlushServer();
        else if (IsClientActive && ClientConnection != null)
            FlushConnection(ClientConnection);
    }

    private void FlushConnection(NetworkConnection connection, bool withPoses = true)
    {
        if (!connection.IsConnected)
            return;
        if (connection.Reliable.Length > 0)
            Send(connection, connection.Reliable, sequenced: false);
        if (!withPoses)
            return;
        WritePoses(connection);
        if (connection.Poses.Length > 0)
            Send(connection, connection.Poses, sequenced: true);
    }

    /// <summary>
    /// Sends the batch so far when it is half the size a receiver takes: a frame with very much
    /// to say (a joiner's first view of a big scene) goes out as several batches, still in order.
    /// </summary>
    private void MakeRoom(NetworkConnection connection)
    {
        if (connection.Reliable.Length >= WireLimits.MaxPacketBytes / 2 && connection.IsConnected)
            Send(connection, connection.Reliable, sequenced: false);
    }

    private void Send(NetworkConnection connection, NetWriter writer, bool sequenced)
    {
        _transport!.Send(connection.Handle, writer.Written, sequenced);
        connection.BytesSent += writer.Length;
        connection.PacketsSent++;
        writer.Clear();
    }

    private void AppendRecord(NetworkConnection connection, MessageKind kind, NetWriter payload)
    {
        MakeRoom(connection);
        var at = connection.Reliable.BeginRecord(kind);
        connection.Reliable.WriteBytes(payload.Written);
        connection.Reliable.EndRecord(at);
    }
}
