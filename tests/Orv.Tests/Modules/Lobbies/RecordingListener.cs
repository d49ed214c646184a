/*
 * Turns the callbacks of a joined lobby into lists that tests can compare by value. Chat packets
 * and states are stored as received, each in a list of its own, and the other callbacks become
 * text lines in one list, in order of arrival.
 */
using HexKnockout.Framework.Modules.Lobbies;

namespace HexKnockout.Framework.Tests.Modules.Lobbies;

/// <summary>Writes down every call a joined lobby makes, one short line each.</summary>
internal sealed class RecordingListener : ILobbyListener
{
    /// <summary>
    /// Tests compare these lines literally, so a changed wording or format breaks their
    /// expectations.
    /// </summary>
    public List<string> Calls { get; } = [];

    public List<LobbyChatPacket> Chat { get; } = [];

    public List<LobbyState> States { get; } = [];

    public void Initialize(JoinedLobby lobby) => Calls.Add("initialize " + lobby.Id);

    public void OnMemberPropertyChanged(LobbyMemberData member, string property, string value) =>
        Calls.Add($"property {member.Username} {property}={value}");

    public void OnMemberJoined(LobbyMemberData member) => Calls.Add("joined " + member.Username);

    public void OnMemberLeft(LobbyMemberData member) => Calls.Add("left " + member.Username);

    public void OnLobbyLeft() => Calls.Add("lobby left");

    /// <summary>
    /// Kept out of the text lines, so a chat message does not disturb an expected call sequence.
    /// </summary>
    public void OnChatMessageReceived(LobbyChatPacket packet) => Chat.Add(packet);

    public void OnLobbyPropertyChanged(string property, string value) => Calls.Add($"lobby property {property}={value}");

    public void OnMasterChanged(string masterUsername) => Calls.Add("master " + masterUsername);

    /// <summary>
    /// The flag prints as "True" or "False", as in "ready Bob True".
    /// </summary>
    public void OnMemberReadyStatusChanged(LobbyMemberData member, bool isReady) => Calls.Add($"ready {member.Username} {isReady}");

    public void OnMemberTeamChanged(LobbyMemberData member, LobbyTeamData team) => Calls.Add($"team {member.Username} {team.Name}");

    public void OnLobbyStatusTextChanged(string statusText) => Calls.Add("status " + statusText);

    public void OnLobbyStateChange(LobbyState state) => States.Add(state);
}
