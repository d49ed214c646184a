/*
 * Sends a player's lobby requests over a client socket and turns the answers into callbacks. Apart
 * from StartGame, each request has a short overload that supplies the inherited Connection and a
 * full one that checks its arguments and sends. Requests that return data go through AnswerReader
 * with a way to read the answer, a success action and an error action; those that only succeed or
 * fail use Orv.Create.SuccessCallback. Joining is the one operation that changes state kept here:
 * the copies held by lobby and connection, and LastJoinedLobby.
 */
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>A player's side of the lobbies: creates, joins and leaves lobbies and sends the member requests.</summary>
public class OrvLobbiesClient : OrvBaseClient
{
    /// <summary>
    /// Handed to the callback as the error text when a request is refused before sending, so
    /// callers can compare against it.
    /// </summary>
    public const string NotConnected = "Not connected";

    /// <summary>
    /// These two error texts differ only in capitalisation; a caller comparing them must match
    /// case, as joining passes the capitalised one and creating the other.
    /// </summary>
    private const string UnknownError = "Unknown error";
    private const string UnknownErrorCapital = "Unknown Error";

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(OrvLobbiesClient));

    // Entries are only added: a lobby left keeps its copy, which a later join of it returns.
    private readonly Dictionary<string, JoinedLobby> _joinedLobbies = new();
    private readonly OrvRoomsClient? _rooms;

    /// <summary>A client that hands lobby game accesses to the facade's rooms client.</summary>
    public OrvLobbiesClient(IClientSocket connection)
        : base(connection)
    {
    }

    /// <summary>A client that hands lobby game accesses to <paramref name="rooms"/>.</summary>
    public OrvLobbiesClient(IClientSocket connection, OrvRoomsClient rooms)
        : base(connection)
    {
        ArgumentNullException.ThrowIfNull(rooms);
        _rooms = rooms;
    }

    /// <summary>
    /// Raised after the join callback, and only for a newly made copy; a repeated join that finds
    /// its entry neither raises it nor changes LastJoinedLobby.
    /// </summary>
    public event Action<JoinedLobby>? LobbyJoined;

    /// <summary>The most recently made copy of a joined lobby.</summary>
    public JoinedLobby? LastJoinedLobby { get; private set; }

    /// <summary>
    /// Resolved at each use and not at construction, so the one-argument constructor does not touch
    /// the facade. A rooms client given explicitly wins.
    /// </summary>
    private OrvRoomsClient Rooms => _rooms ?? Orv.Client.Rooms;

    public void CreateLobby(string factory, Dictionary<string, string> properties, CreateLobbyCallback callback) =>
        CreateLobby(factory, properties, callback, Connection);

    /// <summary>Asks for a lobby of the factory's kind; the factory's id is written into <paramref name="properties"/>.</summary>
    public void CreateLobby(string factory, Dictionary<string, string> properties, CreateLobbyCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            // Refused at once: the callback runs before this method returns, and properties is
            // still unchanged.
            callback(null, NotConnected);
            return;
        }

        // Has to precede ToBytes, or the factory id would not be sent. It changes the caller's own
        // dictionary and replaces a value already held under that key.
        properties[OrvDictKeys.LobbyFactoryId] = factory;
        // The callback gets either an id with a null error or a null id with an error text, which
        // is how CreateAndJoin tells the outcomes apart.
        connection.SendMessage(OrvOpCodes.CreateLobby, properties.ToBytes(), AnswerReader.Read(
            answer => answer.AsInt(),
            lobbyId => callback(lobbyId, null),
            error => callback(null, error),
            UnknownError,
            _logger));
    }

    public void JoinLobby(int lobbyId, JoinLobbyCallback callback) => JoinLobby(lobbyId, callback, Connection);

    /// <summary>Joins the lobby; joining a lobby again on the same connection gives back its first copy.</summary>
    public void JoinLobby(int lobbyId, JoinLobbyCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        connection.SendMessage(OrvOpCodes.JoinLobby, lobbyId, AnswerReader.Read(
            answer => answer.Deserialize(new LobbyDataPacket()),
            data =>
            {
                // The lobby id is taken from the answer and paired with the connection's peer id,
                // so one lobby joined under two peer ids gets two copies. Lobby 7 on peer 3 gives
                // "7:3"; the colon keeps lobby 1 on peer 23 ("1:23") apart from lobby 12 on peer 3
                // ("12:3").
                var key = data.LobbyId + ":" + connection.Peer.Id;
                if (_joinedLobbies.TryGetValue(key, out var joined))
                {
                    callback(joined, null);
                    return;
                }

                var lobby = new JoinedLobby(data, connection, this);
                // Recorded before the callback and the event, so that code run by either already
                // finds this lobby in LastJoinedLobby and in the map.
                LastJoinedLobby = lobby;
                _joinedLobbies[key] = lobby;
                callback(lobby, null);
                LobbyJoined?.Invoke(lobby);
            },
            error => callback(null, error),
            UnknownErrorCapital,
            _logger));
    }

    public void CreateAndJoin(string factory, Dictionary<string, string> properties, JoinLobbyCallback callback) =>
        CreateAndJoin(factory, properties, callback, Connection);

    /// <summary>Creates a lobby and joins it, both over <paramref name="connection"/>.</summary>
    public void CreateAndJoin(string factory, Dictionary<string, string> properties, JoinLobbyCallback callback, IClientSocket connection)
    {
        // Only the callback and the connection are checked here, since the lambda below captures
        // them; CreateLobby checks factory and properties before it sends anything.
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        CreateLobby(factory, properties, (lobbyId, createError) =>
        {
            if (lobbyId == null)
            {
                // The prefix tells the caller which of the two steps failed; without a connection
                // the text becomes "Failed to create lobby: Not connected".
                callback(null, "Failed to create lobby: " + createError);
                return;
            }

            JoinLobby(lobbyId.Value, (lobby, joinError) =>
            {
                if (lobby == null)
                    callback(null, "Failed to join the lobby: " + joinError);
                else
                    callback(lobby, null);
            }, connection);
        }, connection);
    }

    /// <summary>
    /// An empty action stands in for the callback because the full overload throws on null.
    /// </summary>
    public void LeaveLobby(int lobbyId) => LeaveLobby(lobbyId, static () => { }, Connection);

    public void LeaveLobby(int lobbyId, Action callback) => LeaveLobby(lobbyId, callback, Connection);

    /// <summary>Leaves the lobby; a failure is only logged, and the callback runs either way.</summary>
    public void LeaveLobby(int lobbyId, Action callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        connection.SendMessage(OrvOpCodes.LeaveLobby, lobbyId, (status, answer) =>
        {
            // The text appears twice for two cases: AsString is given it for an answer that is
            // present, and the ?? covers an answer that is null.
            if (status != ResponseStatus.Success)
                _logger.Error(answer?.AsString("Something went wrong when trying to leave a lobby")
                    ?? "Something went wrong when trying to leave a lobby");
            callback();
        });
    }

    public void SetReadyStatus(bool isReady, SuccessCallback callback) => SetReadyStatus(isReady, callback, Connection);

    public void SetReadyStatus(bool isReady, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(false, NotConnected);
            return;
        }

        // The flag travels as an int, 1 for ready and 0 for not ready. No lobby id goes with it.
        connection.SendMessage(OrvOpCodes.LobbySetReady, isReady ? 1 : 0, Orv.Create.SuccessCallback(callback, UnknownError));
    }

    public void SetLobbyProperties(int lobbyId, Dictionary<string, string> properties, SuccessCallback callback) =>
        SetLobbyProperties(lobbyId, properties, callback, Connection);

    public void SetLobbyProperties(int lobbyId, Dictionary<string, string> properties, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        var packet = new LobbyPropertiesSetPacket { LobbyId = lobbyId, Properties = properties };
        connection.SendMessage(OrvOpCodes.SetLobbyProperties, packet, Orv.Create.SuccessCallback(callback, UnknownError));
    }

    public void SetMyProperties(Dictionary<string, string> properties, SuccessCallback callback) =>
        SetMyProperties(properties, callback, Connection);

    public void SetMyProperties(Dictionary<string, string> properties, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        connection.SendMessage(OrvOpCodes.SetMyLobbyProperties, properties.ToBytes(), Orv.Create.SuccessCallback(callback, UnknownErrorCapital));
    }

    public void JoinTeam(int lobbyId, string teamName, SuccessCallback callback) => JoinTeam(lobbyId, teamName, callback, Connection);

    public void JoinTeam(int lobbyId, string teamName, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(teamName);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        var packet = new LobbyJoinTeamPacket { LobbyId = lobbyId, TeamName = teamName };
        connection.SendMessage(OrvOpCodes.JoinLobbyTeam, packet, Orv.Create.SuccessCallback(callback, UnknownErrorCapital));
    }

    public void SendChatMessage(string message) => SendChatMessage(message, Connection);

    public void SendChatMessage(string message, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(connection);
        // No response handler is passed, so the caller learns nothing of the outcome.
        connection.SendMessage(OrvOpCodes.LobbySendChatMessage, message);
    }

    public void StartGame(SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        // The request has no body, so it names no lobby.
        connection.SendMessage(OrvOpCodes.LobbyStartGame, Orv.Create.SuccessCallback(callback, UnknownError));
    }

    public void GetLobbyRoomAccess(Dictionary<string, string> properties, RoomAccessCallback callback) =>
        GetLobbyRoomAccess(properties, callback, Connection);

    /// <summary>Asks for an access to the running game of the lobby the connection is in; it is announced by the rooms client first.</summary>
    public void GetLobbyRoomAccess(Dictionary<string, string> properties, RoomAccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(null, NotConnected);
            return;
        }

        connection.SendMessage(OrvOpCodes.GetLobbyRoomAccess, properties.ToBytes(), AnswerReader.Read(
            answer => answer.Deserialize(new RoomAccessPacket()),
            access =>
            {
                // Comes before the callback, so the rooms client has already been given the access
                // when the caller's code runs. An exception here would keep the callback from
                // running.
                Rooms.TriggerAccessReceivedEvent(access);
                callback(access, null);
            },
            error => callback(null, error),
            UnknownErrorCapital,
            _logger));
    }
}
