/*
 * Runs the server side of the manager, from listening through handshakes and commands to the flush
 * that ends each frame. A new connection enters _byHandle and _pending, moves to _ready when Admit
 * accepts its Hello, and leaves all three in DropServerConnection. Poll drives the receiving and
 * the handshake time-outs, and Flush calls FlushServer. A NetFormatException thrown while reading
 * a record is caught in OnReceived and drops that connection.
 */
using System.Numerics;
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking;

public sealed partial class NetworkManager
{
    private const int HelloMagic = 0x314E4B48; // "HKN1"
    private const byte ProtocolVersion = 1;
    /// <summary>
    /// Holds pending and ready connections alike, so OnReceived can find the sender of a batch
    /// before its handshake is done.
    /// </summary>
    private readonly Dictionary<int, NetworkConnection> _byHandle = new();
    /// <summary>
    /// Pending connections count towards MaxConnections together with the ready ones.
    /// </summary>
    private readonly List<NetworkConnection> _pending = new();
    private readonly List<NetworkConnection> _ready = new();
    private float _sincePoseRelay;

    /// <summary>
    /// Listens on <see cref="NetworkPort"/> and claims the scene's networked objects. False, with
    /// an error in the log, when the port cannot be had or this manager already runs.
    /// </summary>
    public bool StartServer()
    {
        // Server and client share one transport, reader and scratch writer, so a manager runs only
        // one of them at a time.
        if (IsServerActive || IsClientActive)
        {
            EngineLog.Error("The network manager already runs; stop it before starting a server");
            return false;
        }

        var transport = CreateTransport();
        if (!transport.Listen(NetworkPort))
        {
            EngineLog.Error($"The network server cannot listen on port {NetworkPort}");
            // The transport is not stored yet, so a failed start leaves the manager as it was and
            // StartServer can be called again.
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
        // Walks a copy because each drop removes the connection from these lists. The server still
        // counts as active here, and the null reason lets queued data go out before the transport
        // stops.
        foreach (var connection in _ready.Concat(_pending).ToArray())
            DropServerConnection(connection, null);
        // Must be false before Unhook below, which returns early while a server or client is
        // active.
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

    private void OnServerConnected(int handle)
    {
        var connection = new NetworkConnection(this, handle, _transport!.Describe(handle));
        _byHandle[handle] = connection;
        _pending.Add(connection);
        EngineLog.Info($"Network server: {connection} opened, waiting for its handshake");
    }

    private void CheckHandshakes()
    {
        // Runs backwards because a drop removes the entry at i: when index 1 of three goes, the
        // old index 2 moves into its place, but it has been checked already.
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
            // Until the handshake is done, Hello is the only record accepted.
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
                // A second Hello ends here as well, and so does a Pose record, since poses are
                // read only from the sequenced channel.
                throw new NetFormatException($"unknown message kind {(byte)kind}");
        }
    }

    private void Admit(NetworkConnection connection)
    {
        // The others get what changed before this one joins; it gets everything as it is now.
        FlushVariables();
        _pending.Remove(connection);
        _ready.Add(connection);
        connection.IsReady = true;
        _scratch.Clear();
        _scratch.WriteVarInt(connection.ConnectionId);
        // Welcome is appended before any spawn, and the reliable batch keeps that order, so the
        // client is accepted before it hears of objects.
        AppendRecord(connection, MessageKind.Welcome, _scratch);
        connection.SeesObjects = !ObjectsAfterAdmission;
        if (connection.SeesObjects)
        {
            foreach (var identity in _serverOrder)
                WriteSpawn(connection, identity);
        }

        EngineLog.Info($"Network server: {connection} finished its handshake");
        // Comes after the walk over _serverOrder, so that walk covers only objects that existed
        // before this player.
        if (PlayerTemplate != null)
            CreatePlayer(connection);
        Raise(ServerConnected, connection, "ServerConnected");
    }

    /// <summary>Sends a connection held back by <see cref="ObjectsAfterAdmission"/> every networked object as it is now, and their changes from then on.</summary>
    public void ShowObjects(NetworkConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        // Returning when SeesObjects is already set keeps a repeated call from spawning everything
        // twice on that client.
        if (!IsServerActive || !connection.IsReady || connection.SeesObjects)
            return;
        // Pending changes go out before this connection counts as a viewer; the spawns below then
        // give it the current state.
        FlushVariables();
        connection.SeesObjects = true;
        foreach (var identity in _serverOrder)
            WriteSpawn(connection, identity);
    }

    private void CreatePlayer(NetworkConnection connection)
    {
        // Without a start position the player is placed at the origin, unrotated. Because failures
        // are caught here, Admit still goes on to raise ServerConnected.
        try
        {
            var start = GetStartPosition();
            var player = start == null
                ? Instantiate(PlayerTemplate!, Vector3.Zero, Quaternion.Identity)
                : Instantiate(PlayerTemplate!, start.Position, start.Rotation);
            Spawn(player, connection);
        }
        catch (Exception exception)
        {
            // The template's builder is the game's code; a failing one leaves the connection without a player.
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
            // Discards the unread arguments, so the next record of the batch can still be handled.
            _reader.SkipRest();
            return;
        }

        var behaviours = identity.Behaviours;
        // An index outside the range is malformed and costs the sender its connection, while a
        // vanished object or a wrong owner only loses the command. With two behaviours, 0 and 1
        // pass and 2 throws.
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

        // The command reads its arguments straight from the shared reader. An exception in game
        // code is logged by OnReceived and loses the rest of the batch, but the connection stays.
        command.Invoke(_reader, behaviour);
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
        // Makes a second drop of the same connection do nothing, so the event is raised once for
        // each.
        if (!connection.IsConnected)
            return;
        if (reason != null)
            EngineLog.Warning($"Network server: dropping {connection}: {reason}");
        else
            EngineLog.Info($"Network server: {connection} closed");
        // Has to run while IsConnected is still true, or FlushConnection would return at once. A
        // connection dropped for a reason gets nothing more.
        if (reason == null)
            FlushConnection(connection);
        // Cleared before the player is destroyed and the event raised, so code they run that
        // closes this connection again returns at the guard. It also ends the loop in ReadRecords.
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

    private void FlushServer()
    {
        FlushVariables();
        _sincePoseRelay += Time.UnscaledDeltaTime;
        // At a rate of 20 the interval is 0.05 seconds. Three frames of 1/60 second may add up to
        // slightly less through rounding, and the small tolerance still lets the third frame relay
        // instead of the fourth.
        var relayPoses = _sincePoseRelay >= (1f / PoseRelayRate) - 1e-6f;
        // Time beyond the interval is not carried over: with frames of 0.02 seconds, a rate of 20
        // relays every third frame, at 0.06.
        if (relayPoses)
            _sincePoseRelay = 0f;
        // Reliable records leave every frame; on frames without a relay, poses stay in
        // PendingPoses.
        foreach (var connection in _ready)
            FlushConnection(connection, relayPoses);
    }
}
