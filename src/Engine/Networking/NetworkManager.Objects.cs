using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking;

public sealed partial class NetworkManager
{
    private readonly Dictionary<uint, NetworkIdentity> _serverObjects = new();
    private readonly List<NetworkIdentity> _serverOrder = new();
    private uint _lastNetId;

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
        {
            if (connection.SeesObjects)
                WriteSpawn(connection, identity);
        }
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
                {
                    if (connection.SeesObjects)
                        AppendRecord(connection, MessageKind.Despawn, _scratch);
                }
            }
        }
        else if (identity.Side == NetworkSide.Client)
        {
            ForgetClientObject(identity);
        }
    }

    private void Register(NetworkIdentity identity)
    {
        // Collected first: a behaviour that registers something the layer cannot carry throws
        // here, before the object is half known.
        _ = identity.Behaviours;
        identity.NetId = ++_lastNetId;
        _serverObjects.Add(identity.NetId, identity);
        _serverOrder.Add(identity);
    }

    private void WriteSpawn(NetworkConnection connection, NetworkIdentity identity)
    {
        MakeRoom(connection);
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
                {
                    if (connection.SeesObjects)
                        AppendRecord(connection, MessageKind.Vars, _scratch);
                }
            }
        }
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
}
