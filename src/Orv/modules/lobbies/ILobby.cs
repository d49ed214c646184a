using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>A lobby as the lobbies module sees it.</summary>
public interface ILobby
{
    int Id { get; }

    /// <summary>The id of the factory that made the lobby.</summary>
    string Type { get; set; }

    /// <summary>The running game's address; empty while no game runs.</summary>
    string GameIp { get; }

    /// <summary>The running game's port; -1 while no game runs.</summary>
    int GamePort { get; }

    int MaxPlayers { get; }

    string Name { get; set; }

    int PlayerCount { get; }

    Dictionary<string, string> GetPublicProperties(IPeer peer);

    event Action<ILobby>? Destroyed;

    bool AddPlayer(LobbyUserExtension playerExt, out string? error);

    void RemovePlayer(LobbyUserExtension playerExt);

    /// <summary>A property change asked for by <paramref name="setter"/>; false when the lobby's rules refuse it.</summary>
    bool SetProperty(LobbyUserExtension setter, string key, string value);

    bool SetProperty(string key, string value);

    LobbyMember? GetMember(LobbyUserExtension playerExt);

    LobbyMember? GetMember(string username);

    LobbyMember? GetMemberByPeerId(int peerId);

    void SetReadyState(LobbyMember member, bool state);

    bool SetPlayerProperty(LobbyMember member, string key, string value);

    bool TryJoinTeam(string teamName, LobbyMember member);

    /// <summary>The lobby as <paramref name="user"/> sees it on joining.</summary>
    LobbyDataPacket GenerateLobbyData(LobbyUserExtension user);

    LobbyDataPacket GenerateLobbyData();

    bool StartGameManually(LobbyUserExtension user);

    void HandleChatMessage(LobbyMember member, IIncommingMessage message);

    /// <summary>Answers a member's request for an access to the lobby's running game.</summary>
    void HandleGameAccessRequest(IIncommingMessage message);
}
