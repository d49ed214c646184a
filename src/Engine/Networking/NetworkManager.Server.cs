using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking;

public sealed partial class NetworkManager
{
    private const int HelloMagic = 0x314E4B48; // "HKN1"
    private const byte ProtocolVersion = 1;

    private readonly Dictionary<int, NetworkConnection> _byHandle = new();
    private readonly List<NetworkConnection> _pending = new();
    private readonly List<NetworkConnection> _ready = new();
    private readonly Dictionary<uint, NetworkIdentity> _serverObjects = new();
    private readonly List<NetworkIdentity> _serverOrder = new();
    private readonly NetWriter _methodArgs = new();
    private uint _lastNetId;
    private int _methodIndex;

    /// <summary>
    /// Listens on <see cref="NetworkPort"/> and claims the scene's networked objects. False, with
    /// an error in the log, when the port cannot be had or this manager already runs.
    /// </summary>
    public bool StartServer()
    {
        if (IsServerActive || IsClientActive)
        {
            EngineLog.Error("The network manager already runs; stop it before starting a server");
            return false;
        }

        var transport = CreateTransport();
        if (!transport.Listen(NetworkPort))
        {
            EngineLog.Error($"The network server cannot listen on port {NetworkPort}");
            transport.Stop();
            return false;
        }

        _transport = transport;
        NetworkPort = transport.LocalPort;
        IsServerActive = true;
        Hook();
        ClaimSceneObjects(NetworkSide.Server);
        EngineLog.Info($"Network server listening on port {NetworkPort}");
        Raise(ServerStarted, "ServerStarted");
        return true;
    }

    /// <summary>Drops every client, destroys the spawned objects and stops listening.</summary>
    public void StopServer()
    {
        if (!IsServerActive)
            return;
        foreach (var connection in _ready.Concat(_pending).ToArray())
            DropServerConnection(connection, null);
        IsServerActive = false;
        foreach (var identity in _serverOrder.ToArray())
            Release(identity);
        _serverObjects.Clear();
        _serverOrder.Clear();
        _transport?.Stop();
        _transport = null;
        Unhook();
        EngineLog.Info("Network server stopped");
    }

    /// <summary>
    /// Spawns an object built from a template on every client, with its full state. With an
    /// <paramref name="owner"/> it becomes that connection's player object: its commands are
    /// accepted from that connection alone and its calls go to that connection alone.
    /// </summary>
    public void Spawn(GameObject gameObject, NetworkConnection? owner = null)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (!IsServerActive)
        {
            EngineLog.Error($"Spawn of {gameObject} dropped: this process is not an active server");
            return;
        }

        var identity = gameObject.GetComponent<NetworkIdentity>()
            ?? throw new ArgumentException($"{gameObject} has no NetworkIdentity.", nameof(gameObject));
        if (identity.TemplateName == null)
            throw new ArgumentException($"{gameObject} was not built from a registered template.", nameof(gameObject));
        if (identity.NetId != 0)
            throw new InvalidOperationException($"{identity} is spawned already.");
        identity.Manager = this;
        identity.Side = NetworkSide.Server;
        identity.Owner = owner;
        Register(identity);
        if (owner != null)
            owner.PlayerIdentity = identity;
        gameObject.SetActive(true);
        FlushVariables();
        foreach (var connection in _ready)
            WriteSpawn(connection, identity);
    }

    /// <summary>
    /// Makes <paramref name="player"/> (built from a template, not yet spawned) the player of
    /// <paramref name="connection"/>: it is spawned on every machine, then the old player object
    /// is destroyed on every machine.
    /// </summary>
    public void ReplacePlayerForConnection(NetworkConnection connection, GameObject player)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(player);
        if (!IsServerActive || !connection.IsReady || !connection.IsConnected)
        {
            EngineLog.Error($"Replacing the player of {connection} dropped: no such connection on an active server");
            GameObject.Destroy(player);
            return;
        }

        var old = connection.PlayerIdentity;
        Spawn(player, connection);
        if (old != null)
        {
            old.Owner = null;
            GameObject.Destroy(old.GameObject);
        }
    }

    internal void OnIdentityDestroyed(NetworkIdentity identity)
    {
        if (identity.Side == NetworkSide.Server && identity.NetId != 0 && _serverObjects.Remove(identity.NetId))
        {
            _serverOrder.Remove(identity);
            foreach (var connection in _ready)
            {
                if (connection.PlayerIdentity == identity)
                    connection.PlayerIdentity = null;
            }

            if (IsServerActive)
            {
                FlushVariables();
                _scratch.Clear();
                _scratch.WriteVarUInt(identity.NetId);
                foreach (var connection in _ready)
                    AppendRecord(connection, MessageKind.Despawn, _scratch);
            }
        }
        else if (identity.Side == NetworkSide.Client)
        {
            ForgetClientObject(identity);
        }
    }

    private void Register(NetworkIdentity identity)
    {
        identity.NetId = ++_lastNetId;
        _serverObjects.Add(identity.NetId, identity);
        _serverOrder.Add(identity);
        _ = identity.Behaviours;
    }

    private void OnServerConnected(int handle)
    {
        var connection = new NetworkConnection(this, handle, $"transport peer {handle}");
        _byHandle[handle] = connection;
        _pending.Add(connection);
        EngineLog.Info($"Network server: {connection} opened, waiting for its handshake");
    }

    private void CheckHandshakes()
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var connection = _pending[i];
            connection.HandshakeSeconds += Time.UnscaledDeltaTime;
            if (connection.HandshakeSeconds > HandshakeTimeout)
                DropServerConnection(connection, $"no handshake within {HandshakeTimeout} seconds");
        }
    }

    private void HandleServerRecord(NetworkConnection connection, MessageKind kind)
    {
        if (!connection.IsReady)
        {
            if (kind != MessageKind.Hello)
                throw new NetFormatException($"{kind} before the handshake");
            if (_reader.ReadInt32() != HelloMagic || _reader.ReadByte() != ProtocolVersion)
                throw new NetFormatException("a handshake of another protocol");
            Admit(connection);
            return;
        }

        switch (kind)
        {
            case MessageKind.Command:
                RunCommand(connection);
                break;
            case MessageKind.Text:
                ReceiveText(connection, _serverHandlers);
                break;
            default:
                throw new NetFormatException($"unknown message kind {(byte)kind}");
        }
    }

    private void Admit(NetworkConnection connection)
    {
        _pending.Remove(connection);
        _ready.Add(connection);
        connection.IsReady = true;
        _scratch.Clear();
        _scratch.WriteVarInt(connection.ConnectionId);
        AppendRecord(connection, MessageKind.Welcome, _scratch);
        FlushVariables();
        foreach (var identity in _serverOrder)
            WriteSpawn(connection, identity);
        EngineLog.Info($"Network server: {connection} finished its handshake");
        if (PlayerTemplate != null)
            CreatePlayer(connection);
        Raise(ServerConnected, connection, "ServerConnected");
    }

    private void CreatePlayer(NetworkConnection connection)
    {
        try
        {
            var start = GetStartPosition();
            var player = start == null
                ? Instantiate(PlayerTemplate!, default, System.Numerics.Quaternion.Identity)
                : Instantiate(PlayerTemplate!, start.Position, start.Rotation);
            Spawn(player, connection);
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException)
        {
            EngineLog.Exception(exception, $"Creating the player of {connection}");
        }
    }

    private void RunCommand(NetworkConnection connection)
    {
        var netId = _reader.ReadVarUInt();
        var behaviourIndex = _reader.ReadByte();
        var commandIndex = _reader.ReadByte();
        if (!_serverObjects.TryGetValue(netId, out var identity))
        {
            // The object may have gone while the command was on its way (a respawn).
            EngineLog.Warning($"Network server: a command from {connection} for object {netId}, which no longer exists, is ignored");
            _reader.SkipRest();
            return;
        }

        var behaviours = identity.Behaviours;
        if (behaviourIndex >= behaviours.Length)
            throw new NetFormatException($"behaviour {behaviourIndex} of {identity} does not exist");
        var behaviour = behaviours[behaviourIndex];
        var commands = behaviour.Members.Commands;
        if (commandIndex >= commands.Count)
            throw new NetFormatException($"command {commandIndex} of {behaviour} does not exist");
        var command = commands[commandIndex];
        if (identity.Owner != connection)
        {
            EngineLog.Warning($"Network server: command {command.Name} on {identity} from {connection} dropped: the object is not that connection's");
            _reader.SkipRest();
            return;
        }

        command.Invoke(_reader, behaviour);
    }

    private void ReceiveText(NetworkConnection connection, Dictionary<short, Action<NetworkConnection, string>> handlers)
    {
        var type = _reader.ReadInt16();
        var text = _reader.ReadString() ?? throw new NetFormatException("a message without text");
        if (!handlers.TryGetValue(type, out var handler))
        {
            EngineLog.Warning($"Network: no handler for message type {type} from {connection}");
            return;
        }

        try
        {
            handler(connection, text);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, $"Handler of message type {type}");
        }
    }

    internal void SendText(NetworkConnection connection, short messageType, string text)
    {
        if (!connection.IsConnected || !connection.IsReady)
        {
            EngineLog.Error($"Message of type {messageType} to {connection} dropped: the connection is not open");
            return;
        }

        if (IsServerActive)
            FlushVariables();
        _scratch.Clear();
        _scratch.WriteInt16(messageType);
        _scratch.WriteString(text);
        AppendRecord(connection, MessageKind.Text, _scratch);
    }

    internal void CloseConnection(NetworkConnection connection)
    {
        if (!connection.IsConnected)
            return;
        if (IsServerActive && _byHandle.ContainsKey(connection.Handle))
            DropServerConnection(connection, null);
        else if (connection == ClientConnection)
            StopClient();
    }

    /// <summary>Flushes what is queued for it, closes it, destroys its player everywhere and tells the listeners.</summary>
    private void DropServerConnection(NetworkConnection connection, string? reason)
    {
        if (!connection.IsConnected)
            return;
        if (reason != null)
            EngineLog.Warning($"Network server: dropping {connection}: {reason}");
        else
            EngineLog.Info($"Network server: {connection} closed");
        if (reason == null)
            FlushConnection(connection);
        connection.IsConnected = false;
        _byHandle.Remove(connection.Handle);
        _pending.Remove(connection);
        _ready.Remove(connection);
        _transport?.Disconnect(connection.Handle);
        if (connection.PlayerIdentity is { } player)
        {
            connection.PlayerIdentity = null;
            GameObject.Destroy(player.GameObject);
        }

        Raise(ServerConnectionDropped, connection, "ServerConnectionDropped");
    }

    private void WriteSpawn(NetworkConnection connection, NetworkIdentity identity)
    {
        var writer = connection.Reliable;
        var at = writer.BeginRecord(MessageKind.Spawn);
        writer.WriteVarUInt(identity.NetId);
        var isScene = identity.TemplateName == null;
        var flags = (byte)((isScene ? 1 : 0) | (identity.Owner == connection ? 2 : 0));
        writer.WriteByte(flags);
        if (isScene)
            writer.WriteVarUInt(identity.SceneId);
        else
            writer.WriteString(identity.TemplateName);
        writer.WriteVector3(identity.Transform.Position);
        writer.WriteQuaternion(identity.Transform.Rotation);
        var behaviours = identity.Behaviours;
        writer.WriteByte((byte)behaviours.Length);
        foreach (var behaviour in behaviours)
        {
            foreach (var variable in behaviour.Vars)
                variable.WriteCurrent(writer);
        }

        writer.EndRecord(at);
    }

    /// <summary>
    /// Sends every variable that differs from its last sent value to every client. Runs at the
    /// end of each frame and before anything else is queued, so clients see changes in the order
    /// they were made relative to calls, spawns and messages.
    /// </summary>
    private void FlushVariables()
    {
        foreach (var identity in _serverOrder)
        {
            foreach (var behaviour in identity.Behaviours)
            {
                var vars = behaviour.Vars;
                uint mask = 0;
                for (var i = 0; i < vars.Count; i++)
                {
                    if (vars[i].IsDirty)
                        mask |= 1u << i;
                }

                if (mask == 0)
                    continue;
                _scratch.Clear();
                _scratch.WriteVarUInt(identity.NetId);
                _scratch.WriteByte((byte)behaviour.BehaviourIndex);
                _scratch.WriteVarUInt(mask);
                for (var i = 0; i < vars.Count; i++)
                {
                    if ((mask & (1u << i)) != 0)
                        vars[i].WriteCurrent(_scratch);
                }

                foreach (var connection in _ready)
                    AppendRecord(connection, MessageKind.Vars, _scratch);
            }
        }
    }

    private void FlushServer()
    {
        FlushVariables();
        foreach (var connection in _ready)
            FlushConnection(connection);
    }

    /// <summary>Starts a command or call: the arguments go into the scratch writer.</summary>
    internal NetWriter BeginMethod(NetworkBehaviour behaviour, int index)
    {
        _methodIndex = index;
        _methodArgs.Clear();
        return _methodArgs;
    }

    internal void EndCall(NetworkBehaviour behaviour, NetWriter args)
    {
        var identity = behaviour.Identity!;
        FlushVariables();
        WriteMethod(identity, behaviour, args);
        if (identity.Owner is { } owner)
        {
            if (owner.IsReady && owner.IsConnected)
                AppendRecord(owner, MessageKind.Call, _scratch);
            return;
        }

        foreach (var connection in _ready)
            AppendRecord(connection, MessageKind.Call, _scratch);
    }

    internal void EndCommand(NetworkBehaviour behaviour, NetWriter args)
    {
        WriteMethod(behaviour.Identity!, behaviour, args);
        AppendRecord(ClientConnection!, MessageKind.Command, _scratch);
    }

    private void WriteMethod(NetworkIdentity identity, NetworkBehaviour behaviour, NetWriter args)
    {
        _scratch.Clear();
        _scratch.WriteVarUInt(identity.NetId);
        _scratch.WriteByte((byte)behaviour.BehaviourIndex);
        _scratch.WriteByte((byte)_methodIndex);
        _scratch.WriteBytes(args.Written);
    }

    private void ClaimSceneObjects(NetworkSide side)
    {
        var seen = new HashSet<uint>();
        var objects = World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i]?.GetComponent<NetworkIdentity>() is not { SceneId: not 0, Manager: null, IsDestroyed: false } identity)
                continue;
            if (!seen.Add(identity.SceneId))
            {
                EngineLog.Error($"Two networked scene objects share scene id {identity.SceneId}; {identity.GameObject} is left out");
                continue;
            }

            identity.Manager = this;
            identity.Side = side;
            if (side == NetworkSide.Server)
            {
                Register(identity);
            }
            else
            {
                _sceneObjects[identity.SceneId] = identity;
                identity.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>Hands an object back when this manager stops: built ones are destroyed, scene ones stay unclaimed.</summary>
    private void Release(NetworkIdentity identity)
    {
        if (identity.IsDestroyed)
            return;
        if (identity.TemplateName != null)
        {
            identity.Manager = null;
            GameObject.Destroy(identity.GameObject);
            return;
        }

        identity.Manager = null;
        identity.Side = NetworkSide.None;
        identity.NetId = 0;
        identity.Owner = null;
        identity.IsLocalPlayer = false;
    }

    private static void Raise(Action? handlers, string name)
    {
        try
        {
            handlers?.Invoke();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, name);
        }
    }

    private static void Raise(Action<NetworkConnection>? handlers, NetworkConnection connection, string name)
    {
        try
        {
            handlers?.Invoke(connection);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, name);
        }
    }
}
