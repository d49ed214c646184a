/*
 * Lets a game server ask for a lobby's data or for that of one member. Both requests follow one
 * path: the short overload adds the inherited Connection, the full one checks callback and socket
 * and sends, and AnswerReader turns the answer into a fresh packet or an error. No answer is kept
 * here, so each call sends a new request.
 */
using HexKnockout.Framework.Logging;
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
        // Both ids are ints, so a swap would compile: A has to hold the lobby and B the peer.
        // Member 5 of lobby 12 goes out as A = 12, B = 5.
        connection.SendMessage(OrvOpCodes.GetLobbyMemberData, new IntPairPacket { A = lobbyId, B = peerId }, AnswerReader.Read(
            answer => answer.Deserialize(new LobbyMemberData()),
            data => callback(data, null),
            error => callback(null, error),
            UnknownError,
            _logger));
    }

    public void GetLobbyInfo(int lobbyId, LobbyInfoCallback callback) => GetLobbyInfo(lobbyId, callback, Connection);

    public void GetLobbyInfo(int lobbyId, LobbyInfoCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        // The id is sent as a bare int, and the answer is read as the same packet type that
        // OrvLobbiesClient.JoinLobby reads.
        connection.SendMessage(OrvOpCodes.GetLobbyInfo, lobbyId, AnswerReader.Read(
            answer => answer.Deserialize(new LobbyDataPacket()),
            data => callback(data, null),
            error => callback(null, error),
            UnknownError,
            _logger));
    }
}
