namespace HexKnockout.Framework.Server;

/// <summary>Keys of the framework's string-to-string option dictionaries (rooms, spawn requests, lobbies).</summary>
public static class OrvDictKeys
{
    public const string MaxPlayers = "orv.maxPlayers";
    public const string RoomName = "orv.roomName";
    public const string MapName = "orv.mapName";
    public const string SceneName = "orv.sceneName";
    public const string RoomId = "orv.roomId";
    public const string RoomPassword = "orv.roomPsw";
    public const string ExecutablePath = "orv.exePath";
    public const string LobbyFactoryId = "orv.lobbyFactory";
    public const string LobbyName = "orv.lobbyName";
    public const string LobbyTeam = "orv.lobbyTeam";

    // The text says "private" though the key is read as "is public"; both ends agree on the text.
    public const string IsPublic = "orv.isPrivate";
    public const string Region = "orv.region";
}
