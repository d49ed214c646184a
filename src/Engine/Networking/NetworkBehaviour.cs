using HexKnockout.Engine.Networking.Members;

namespace HexKnockout.Engine.Networking;

/// <summary>
/// A behaviour of a networked object (one with a <see cref="NetworkIdentity"/> on it or above it).
/// It states what it replicates in <see cref="RegisterMembers"/>, sends commands to the server
/// with <c>SendCommand</c> and calls to clients with <c>SendCall</c>:
/// <code>
/// protected override void RegisterMembers(NetworkMembers members)
/// {
///     members.Var(() => _isDead, v => _isDead = v);
///     members.Command&lt;bool&gt;(nameof(CmdSetIsDead), CmdSetIsDead);
///     members.Call&lt;bool&gt;(nameof(RpcSetUseGravity), RpcSetUseGravity);
/// }
///
/// // on the owning client:  SendCommand(nameof(CmdSetIsDead), true);
/// // on the server:         SendCall(nameof(RpcSetUseGravity), true);
/// </code>
/// Commands, calls and variable changes share channel 0, reliable and in order, and every
/// variable change made before a call reaches the clients before that call.
/// </summary>
public abstract partial class NetworkBehaviour : Behaviour
{
    private NetworkMembers? _members;

    /// <summary>The object's identity; null until the object is networked.</summary>
    public NetworkIdentity? Identity { get; private set; }

    /// <summary>True on the server that spawned this object, while it runs.</summary>
    public bool IsServer => Identity?.IsServer ?? false;

    /// <summary>True on a client that received this object, while it runs.</summary>
    public bool IsClient => Identity?.IsClient ?? false;

    /// <summary>True on the one client whose player this object is.</summary>
    public bool IsLocalPlayer => Identity?.IsLocalPlayer ?? false;

    /// <summary>On the server, the connection whose player this object is; see <see cref="NetworkIdentity.Owner"/>.</summary>
    public NetworkConnection? Owner => Identity?.Owner;

    /// <summary>The object's id on the network; 0 before it is spawned.</summary>
    public uint NetId => Identity?.NetId ?? 0;

    internal int BehaviourIndex { get; private set; }

    internal NetworkMembers Members
    {
        get
        {
            if (_members != null)
                return _members;
            var members = new NetworkMembers();
            RegisterMembers(members);
            _members = members;
            return members;
        }
    }

    internal IReadOnlyList<NetVar> Vars => Members.Vars;

    /// <summary>Registers the replicated variables (in declaration order), commands and calls; runs once.</summary>
    protected virtual void RegisterMembers(NetworkMembers members)
    {
    }

    internal void Bind(NetworkIdentity identity, int index)
    {
        Identity = identity;
        BehaviourIndex = index;
    }
}
