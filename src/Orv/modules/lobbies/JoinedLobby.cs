using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>
/// A player's live copy of one joined lobby, kept up to date from the lobby's messages on the
/// connection it was joined on and passed on to a listener. Its requests go over that connection.
/// </summary>
public partial class JoinedLobby
{
    private readonly OrvLobbiesClient _client;

    /// <summary>A copy whose requests go through the facade's lobbies client.</summary>
    public JoinedLobby(LobbyDataPacket data, IClientSocket connection)
        : this(data, connection, Orv.Client.Lobbies)
    {
    }

    /// <summary>Makes the copy and takes over the lobby messages of <paramref name="connection"/> from any earlier copy.</summary>
    public JoinedLobby(LobbyDataPacket data, IClientSocket connection, OrvLobbiesClient client)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(client);
        Data = data;
        Connection = connection;
        _client = client;
        SetHandlers();
    }

    /// <summary>The lobby's data as received on joining, updated since.</summary>
    public LobbyDataPacket Data { get; }

    public IClientSocket Connection { get; }

    public Dictionary<string, string> Properties => Data.LobbyProperties;

    /// <summary>The members by user name; a member who left stays here.</summary>
    public Dictionary<string, LobbyMemberData> Members => Data.Players;

    public Dictionary<string, LobbyTeamData> Teams => Data.Teams;

    public ILobbyListener? Listener { get; private set; }

    /// <summary>Set once the master says this player left the lobby.</summary>
    public bool HasLeft { get; private set; }

    public string LobbyName => Data.LobbyName;

    public int Id => Data.LobbyId;

    public LobbyState State => Data.LobbyState;

    public void Leave() => Leave(static () => { });

    public void Leave(Action callback) => _client.LeaveLobby(Id, callback, Connection);

    public void SetLobbyProperty(string key, string value) => SetLobbyProperty(key, value, static (_, _) => { });

    public void SetLobbyProperty(string key, string value, SuccessCallback callback) =>
        SetLobbyProperties(new Dictionary<string, string> { [key] = value }, callback);

    public void SetLobbyProperties(Dictionary<string, string> properties, SuccessCallback callback) =>
        _client.SetLobbyProperties(Id, properties, callback, Connection);

    public void SetMyProperty(string key, string value) => SetMyProperty(key, value, static (_, _) => { });

    public void SetMyProperty(string key, string value, SuccessCallback callback) =>
        SetMyProperties(new Dictionary<string, string> { [key] = value }, callback);

    public void SetMyProperties(Dictionary<string, string> properties, SuccessCallback callback) =>
        _client.SetMyProperties(properties, callback, Connection);

    public void SetReadyStatus(bool isReady) => SetReadyStatus(isReady, static (_, _) => { });

    public void SetReadyStatus(bool isReady, SuccessCallback callback) => _client.SetReadyStatus(isReady, callback, Connection);

    public void JoinTeam(string teamName, SuccessCallback callback) => _client.JoinTeam(Id, teamName, callback, Connection);

    public void SendChatMessage(string message) => _client.SendChatMessage(message, Connection);

    public void StartGame(SuccessCallback callback) => _client.StartGame(callback, Connection);

    public void GetLobbyRoomAccess(RoomAccessCallback callback) => GetLobbyRoomAccess(new Dictionary<string, string>(), callback);

    public void GetLobbyRoomAccess(Dictionary<string, string> properties, RoomAccessCallback callback) =>
        _client.GetLobbyRoomAccess(properties, callback, Connection);

    /// <summary>Stores the listener and, when there is one, introduces the lobby to it.</summary>
    public void SetListener(ILobbyListener? listener)
    {
        Listener = listener;
        listener?.Initialize(this);
    }
}
