using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Auth;

/// <summary>The game server's side of the auth module: which account stands behind a peer of the master.</summary>
public class OrvAuthServer : OrvBaseClient
{
    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(OrvAuthServer));

    public OrvAuthServer(IClientSocket connection)
        : base(connection)
    {
    }

    public void GetPeerAccountInfo(int peerId, PeerAccountInfoCallback callback) =>
        GetPeerAccountInfo(peerId, callback, Connection);

    /// <summary>The asking connection needs the permission level the auth module requires for this.</summary>
    public void GetPeerAccountInfo(int peerId, PeerAccountInfoCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(null, OrvAuthClient.NotConnectedError);
            return;
        }

        connection.SendMessage(OrvOpCodes.GetPeerAccountInfo, peerId, AnswerReader.Read(
            answer => answer.Deserialize(new PeerAccountInfoPacket()),
            info => callback(info, null),
            error => callback(null, error),
            OrvAuthClient.UnknownError,
            _logger));
    }
}
