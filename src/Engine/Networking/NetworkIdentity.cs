namespace HexKnockout.Engine.Networking;

/// <summary>
/// Makes an object networked. Objects built from a registered template are spawned by the
/// server (<see cref="NetworkManager.Spawn"/>) and appear on every client with their full state.
/// An object placed in a scene instead carries a <see cref="SceneId"/> that is the same in the
/// server's and the clients' scene: a server claims such objects when it starts; a client claims
/// them when it starts and keeps them inactive until their state has arrived.
/// </summary>
public sealed class NetworkIdentity : Behaviour
{
    private NetworkBehaviour[]? _behaviours;

    /// <summary>Non-zero for an object placed in a scene: the id that matches it across machines.</summary>
    public uint SceneId { get; set; }

    /// <summary>The template the object was built from; null for a scene object.</summary>
    public string? TemplateName { get; internal set; }

    /// <summary>The object's id on the network, given by the server; 0 before it is spawned.</summary>
    public uint NetId { get; internal set; }

    /// <summary>The manager that spawned or claimed this object.</summary>
    public NetworkManager? Manager { get; internal set; }

    /// <summary>True on the server that spawned the object, while that server runs.</summary>
    public bool IsServer => Side == NetworkSide.Server && NetId != 0 && Manager is { IsServerActive: true };

    /// <summary>True on a client that received the object, while that client runs.</summary>
    public bool IsClient => Side == NetworkSide.Client && NetId != 0 && Manager is { IsClientActive: true };

    /// <summary>True on the one client whose player this object is.</summary>
    public bool IsLocalPlayer { get; internal set; }

    /// <summary>On the server, the connection whose player this is; on the owning client, its connection to the server.</summary>
    public NetworkConnection? Owner { get; internal set; }

    internal NetworkSide Side { get; set; }

    /// <summary>The object's networked behaviours, on it and below it, in a fixed order.</summary>
    internal NetworkBehaviour[] Behaviours
    {
        get
        {
            if (_behaviours != null)
                return _behaviours;
            var found = GameObject.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true);
            if (found.Length > Wire.WireLimits.MaxIndex)
                throw new InvalidOperationException($"An object carries at most {Wire.WireLimits.MaxIndex} networked behaviours.");
            for (var i = 0; i < found.Length; i++)
                found[i].Bind(this, i);
            _behaviours = found;
            return found;
        }
    }

    /// <summary>The networked transform on the object, if any; its poses travel on their own channel.</summary>
    internal NetworkTransform? PoseSync { get; set; }

    public override string ToString() => $"{GameObject.Name} (net id {NetId})";

    protected override void OnDestroy() => Manager?.OnIdentityDestroyed(this);
}
