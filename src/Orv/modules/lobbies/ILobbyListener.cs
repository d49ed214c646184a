/*
 * Receives the news of one JoinedLobby: SetListener calls Initialize first, then the copy's
 * message handlers call the rest as messages arrive.
 */
namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>What a lobby screen hears of its joined lobby, after the lobby's copy is updated.</summary>
public interface ILobbyListener
{
    void Initialize(JoinedLobby lobby);

    void OnMemberPropertyChanged(LobbyMemberData member, string property, string value);

    void OnMemberJoined(LobbyMemberData member);

    /// <summary>
    /// The member's record is still in the lobby's Members when this is called.
    /// </summary>
    void OnMemberLeft(LobbyMemberData member);

    void OnLobbyLeft();

    void OnChatMessageReceived(LobbyChatPacket packet);

    void OnLobbyPropertyChanged(string property, string value);

    void OnMasterChanged(string masterUsername);

    void OnMemberReadyStatusChanged(LobbyMemberData member, bool isReady);

    void OnMemberTeamChanged(LobbyMemberData member, LobbyTeamData team);

    void OnLobbyStatusTextChanged(string statusText);

    void OnLobbyStateChange(LobbyState state);
}
