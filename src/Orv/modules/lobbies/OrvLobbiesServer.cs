using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>A game server's side of the lobbies: the data of the lobby it plays for and of its members.</summary>
public class OrvLobbiesServer : OrvBaseClient
{
    private const string UnknownError = "Unknown error";

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(OrvLobbiesServer));

    public OrvLobbiesServer(IClientSocket connection)
        : base(connection)
    {
    }

    public void GetMemberData(int lobbyId, int peerId, LobbyMemberDataCallback callback) =>
        GetMemberData(lobbyId, peerId, callback, Connection);

    /// <summary>The data of the lobby member whose master connection has <paramref name="peerId"/>.</summary>
    public void GetMemberData(int lobbyId, int peerId, LobbyMemberDataCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        connection.SendMessage(OrvOpCodes.GetLobbyMemberData, new IntPairPacket { A = lobbyId, B = peerId }, (status, answer) =>
        {
            var data = new LobbyMemberData();
            if (status == ResponseStatus.Success && answer != null && AnswerReader.TryRead(answer, data, _logger))
                callback(data, null);
            else
                callback(null, status == ResponseStatus.Success ? UnknownError : answer?.AsString(UnknownError) ?? UnknownError);
        });
    }

    public void GetLobbyInfo(int lobbyId, LobbyInfoCallback callback) => GetLobbyInfo(lobbyId, callback, Connection);

    public void GetLobbyInfo(int lobbyId, LobbyInfoCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        connection.SendMessage(OrvOpCodes.GetLobbyInfo, lobbyId, (status, answer) =>
        {
            var data = new LobbyDataPacket();
            if (status == ResponseStatus.Success && answer != null && AnswerReader.TryRead(answer, data, _logger))
                callback(data, null);
            else
                callback(null, status == ResponseStatus.Success ? UnknownError : answer?.AsString(UnknownError) ?? UnknownError);
        });
    }
}
