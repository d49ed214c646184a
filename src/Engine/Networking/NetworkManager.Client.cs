/*
 * Runs the client's side of a session, from connecting to teardown. StartClient claims the scene's
 * objects and opens the transport; once that connects, a Hello goes out, and the server's Welcome
 * marks the connection ready. From then on HandleClientRecord passes each record to a Receive
 * method, which takes its fields from the shared _reader in the order the sender wrote them.
 * Malformed data throws NetFormatException, while a spawn this client cannot build is logged and
 * skipped. StopClient and a failed connect both finish in EndClient.
 */
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking;

public sealed partial class NetworkManager
{
    /// <summary>
    /// Spawned objects by net id. A scene object is listed here only while spawned, but stays in
    /// _sceneObjects by scene id from the moment it is claimed.
    /// </summary>
    private readonly Dictionary<uint, NetworkIdentity> _clientObjects = new();
    private readonly Dictionary<uint, NetworkIdentity> _sceneObjects = new();

    /// <summary>
    /// Connects to <see cref="NetworkAddress"/>:<see cref="NetworkPort"/>. The scene's networked
    /// objects are claimed and stay inactive until the server sends their state.
    /// </summary>
    public void StartClient()
    {
        if (IsServerActive || IsClientActive)
        {
            EngineLog.Error("The network manager already runs; stop it before starting a client");
            return;
        }

        var transport = CreateTransport();
        _transport = transport;
        IsClientActive = true;
        Hook();
        ClaimSceneObjects(NetworkSide.Client);
        EngineLog.Info($"Network client connecting to {NetworkAddress}:{NetworkPort}");
        var handle = transport.Connect(NetworkAddress, NetworkPort);
        // Created even when the handle is 0, so that EndClient has a connection to pass to
        // ClientDisconnected after a failed connect.
        ClientConnection = new NetworkConnection(this, handle, $"{NetworkAddress}:{NetworkPort}") { IsConnected = handle != 0 };
        if (handle == 0)
        {
            EngineLog.Warning($"Network client cannot connect to {NetworkAddress}:{NetworkPort}");
            EndClient();
        }
    }

    /// <summary>Closes the client's connection and destroys the objects it received.</summary>
    public void StopClient()
    {
        if (!IsClientActive)
            return;
        if (ClientConnection is { IsConnected: true } connection)
        {
            // Hands over what is still queued for the end of the frame; after the disconnect it
            // could no longer go out.
            FlushConnection(connection);
            _transport?.Disconnect(connection.Handle);
        }

        EngineLog.Info("Network client stopped");
        EndClient();
    }

    private void EndClient()
    {
        var connection = ClientConnection;
        IsClientActive = false;
        if (connection != null)
            connection.IsConnected = false;
        foreach (var identity in _clientObjects.Values.ToArray())
            Release(identity);
        // A spawned scene object is in both dictionaries and so is released twice; the second pass
        // merely sets the same fields again.
        foreach (var identity in _sceneObjects.Values)
            Release(identity);
        _clientObjects.Clear();
        _sceneObjects.Clear();
        _transport?.Stop();
        _transport = null;
        Unhook();
        // Raised last, when the client is inactive and its transport is gone, so a handler that
        // calls StartClient gets past the check for a running client.
        if (connection != null)
            Raise(ClientDisconnected, connection, "ClientDisconnected");
    }

    private void OnClientTransportConnected(int handle)
    {
        var connection = ClientConnection;
        if (connection == null || connection.Handle != handle)
            return;
        _scratch.Clear();
        _scratch.WriteInt32(HelloMagic);
        _scratch.WriteByte(ProtocolVersion);
        // Appended directly because SendText refuses a connection that is not ready, and this one
        // becomes ready only when the Welcome arrives.
        AppendRecord(connection, MessageKind.Hello, _scratch);
        FlushConnection(connection);
    }

    private void CheckClientHandshake()
    {
        if (ClientConnection is not { IsReady: false } connection)
            return;
        // Each call adds one frame's time, so this must run once per frame. The count includes the
        // time spent connecting, and unscaled time keeps it going while the game is paused by its
        // time scale.
        connection.HandshakeSeconds += Time.UnscaledDeltaTime;

        // The transport gives up on an unanswered connect by itself; this bounds a server that
        // accepts the connection but never answers the handshake.
        if (connection.HandshakeSeconds > HandshakeTimeout + 5f)
        {
            EngineLog.Warning($"Network client: {NetworkAddress}:{NetworkPort} did not complete the handshake; giving up");
            StopClient();
        }
    }

    private void HandleClientRecord(NetworkConnection connection, MessageKind kind)
    {
        if (!connection.IsReady)
        {
            if (kind != MessageKind.Welcome)
                throw new NetFormatException($"{kind} before the handshake");
            // The number is read to move past it and is not used.
            _ = _reader.ReadVarInt();
            // Set before the event is raised, so a ClientConnected handler can already send
            // messages.
            connection.IsReady = true;
            EngineLog.Info($"Network client connected to {connection.Address}");
            Raise(ClientConnected, connection, "ClientConnected");
            return;
        }

        switch (kind)
        {
            case MessageKind.Spawn:
                ReceiveSpawn(connection);
                break;
            case MessageKind.Despawn:
                ReceiveDespawn();
                break;
            case MessageKind.Vars:
                ReceiveVars();
                break;
            case MessageKind.Call:
                ReceiveCall();
                break;
            case MessageKind.Text:
                ReceiveText(connection, _clientHandlers);
                break;
            case MessageKind.PoseCorrection:
                ReceiveCorrection();
                break;
            default:
                throw new NetFormatException($"unknown message kind {(byte)kind}");
        }
    }

    /// <summary>
    /// Reads the fields in the order WriteSpawn writes them: net id, flags, scene id or template
    /// name, position, rotation, behaviour count, then the variables of each behaviour.
    /// </summary>
    private void ReceiveSpawn(NetworkConnection connection)
    {
        var netId = _reader.ReadVarUInt();
        if (netId == 0 || _clientObjects.ContainsKey(netId))
            throw new NetFormatException($"a spawn of object {netId}, which exists");
        var flags = _reader.ReadByte();
        // Bit 1 marks a scene object and bit 2 this client's own player, so 3 is the highest valid
        // value. For example, 2 is a player built from a template.
        if (flags > 3)
            throw new NetFormatException($"spawn flags {flags}");
        var isScene = (flags & 1) != 0;
        NetworkIdentity? identity;
        if (isScene)
        {
            var sceneId = _reader.ReadVarUInt();
            if (!_sceneObjects.TryGetValue(sceneId, out identity) || identity.IsDestroyed)
            {
                EngineLog.Error($"Network client: the server spawned scene object {sceneId}, which this scene does not have");
                // Leaves the rest of the record unread on purpose. Later records for this net id
                // find no object and are skipped by ReadTarget.
                _reader.SkipRest();
                return;
            }
        }
        else
        {
            var template = _reader.ReadString() ?? throw new NetFormatException("a spawn without a template");
            if (!_templates.ContainsKey(template))
            {
                EngineLog.Error($"Network client: the server spawned template '{template}', which is not registered here");
                _reader.SkipRest();
                return;
            }

            try
            {
                identity = Build(template).GetComponent<NetworkIdentity>()!;
            }
            catch (Exception exception)
            {
                // The builder is the game's code; the object is left out and the rest goes on.
                EngineLog.Exception(exception, $"Building template '{template}'");
                _reader.SkipRest();
                return;
            }
        }

        var gameObject = identity.GameObject;
        identity.Manager = this;
        identity.Side = NetworkSide.Client;
        identity.NetId = netId;
        identity.IsLocalPlayer = (flags & 2) != 0;
        identity.Owner = identity.IsLocalPlayer ? connection : null;
        _clientObjects[netId] = identity;
        try
        {
            gameObject.Transform.Position = _reader.ReadVector3();
            gameObject.Transform.Rotation = _reader.ReadQuaternion();
            var behaviours = identity.Behaviours;
            // The variables that follow carry no names or counts, so a different set of behaviours
            // would shift every later read.
            if (_reader.ReadByte() != behaviours.Length)
                throw new NetFormatException($"the server's {gameObject} has another number of networked behaviours");
            foreach (var behaviour in behaviours)
            {
                foreach (var variable in behaviour.Vars)
                    variable.Read(_reader, runHook: false, behaviour);
            }
        }
        catch (NetFormatException)
        {
            // Undoes the registration above, so that a half-read object is not left findable by
            // its net id.
            _clientObjects.Remove(netId);
            Release(identity);
            throw;
        }

        // Comes after the state is applied: a scene object has been inactive since it was claimed
        // and must not wake with old values.
        gameObject.SetActive(true);
    }

    private void ReceiveDespawn()
    {
        var netId = _reader.ReadVarUInt();
        // An unknown id is normal here, for instance when the spawn was skipped because its
        // template is not registered.
        if (!_clientObjects.Remove(netId, out var identity))
            return;
        if (identity.TemplateName != null)
        {
            // Cleared before Destroy so that the identity's OnDestroy does not report back; the
            // object has already left the dictionary.
            identity.Manager = null;
            GameObject.Destroy(identity.GameObject);
        }
        else
        {
            // The scene object keeps its manager and its place in _sceneObjects, so a later spawn
            // with the same scene id can use it again. A zero net id makes IsClient false
            // meanwhile.
            identity.NetId = 0;
            identity.GameObject.SetActive(false);
        }
    }

    private void ReceiveVars()
    {
        var behaviour = ReadTarget();
        if (behaviour == null)
            return;
        var mask = _reader.ReadVarUInt();
        var vars = behaviour.Vars;
        // Rejects bits beyond the last variable. With three variables, mask 5 gives 5 >> 3 = 0 and
        // reads variables 0 and 2, while mask 10 gives 1 and throws. The count is tested first
        // because C# shifts a uint by the low five bits, so a shift by 32 would leave the mask
        // unchanged.
        if (vars.Count < 32 && mask >> vars.Count != 0)
            throw new NetFormatException($"variables {mask:X} of {behaviour}, which has {vars.Count}");
        // Goes upward from bit 0, as FlushVariables does when writing the values.
        for (var i = 0; i < vars.Count; i++)
        {
            if ((mask & (1u << i)) != 0)
                vars[i].Read(_reader, runHook: true, behaviour);
        }
    }

    private void ReceiveCall()
    {
        var behaviour = ReadTarget();
        if (behaviour == null)
            return;
        // The index is a position in the registered calls, so server and client must register them
        // in the same order.
        var index = _reader.ReadByte();
        var calls = behaviour.Members.Calls;
        if (index >= calls.Count)
            throw new NetFormatException($"call {index} of {behaviour} does not exist");
        calls[index].Invoke(_reader, behaviour);
    }

    /// <summary>Reads an object and behaviour index; null (record skipped) for an object this client does not hold.</summary>
    private NetworkBehaviour? ReadTarget()
    {
        var netId = _reader.ReadVarUInt();
        var behaviourIndex = _reader.ReadByte();
        // Reached when the spawn was left out, or when the object was destroyed locally and
        // ForgetClientObject removed it.
        if (!_clientObjects.TryGetValue(netId, out var identity))
        {
            _reader.SkipRest();
            return null;
        }

        var behaviours = identity.Behaviours;
        if (behaviourIndex >= behaviours.Length)
            throw new NetFormatException($"behaviour {behaviourIndex} of {identity} does not exist");
        return behaviours[behaviourIndex];
    }

    /// <summary>
    /// Runs when a client object is destroyed. Comparing the stored identity keeps an entry that
    /// now belongs to another object under the same id.
    /// </summary>
    private void ForgetClientObject(NetworkIdentity identity)
    {
        if (identity.NetId != 0 && _clientObjects.TryGetValue(identity.NetId, out var known) && known == identity)
            _clientObjects.Remove(identity.NetId);
        if (identity.SceneId != 0 && _sceneObjects.TryGetValue(identity.SceneId, out var scene) && scene == identity)
            _sceneObjects.Remove(identity.SceneId);
    }
}
