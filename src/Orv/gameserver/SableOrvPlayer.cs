using HexKnockout.Engine.Networking;
using HexKnockout.Framework.Modules.Auth;

namespace HexKnockout.Framework.GameServer;

/// <summary>A game-server connection admitted as a player: the engine connection and the master's account of it.</summary>
public class SableOrvPlayer
{
    public SableOrvPlayer(NetworkConnection connection, PeerAccountInfoPacket accountInfo)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(accountInfo);
        Connection = connection;
        AccountInfo = accountInfo;
    }

    public NetworkConnection Connection { get; }

    public PeerAccountInfoPacket AccountInfo { get; }

    /// <summary>The player's peer id on the master.</summary>
    public int PeerId => AccountInfo.PeerId;

    public string Username => AccountInfo.Username;
}
