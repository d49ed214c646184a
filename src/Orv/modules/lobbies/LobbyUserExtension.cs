using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>A peer's lobby identity: the one lobby it is in, if any, and the lobbies it created that still exist.</summary>
public class LobbyUserExtension
{
    public LobbyUserExtension(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        Peer = peer;
    }

    public IPeer Peer { get; }

    public ILobby? CurrentLobby { get; set; }

    /// <summary>Ids of the lobbies this peer created that have not been destroyed.</summary>
    public HashSet<int> CreatedLobbies { get; } = new();
}
