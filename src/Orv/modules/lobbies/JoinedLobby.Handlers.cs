/*
 * Keeps a player's copy of a lobby in step with the messages on its connection. The constructor
 * calls SetHandlers, which binds one method to each op code. The handlers that change the copy
 * write to Data first and then call Listener, so a listener reads the new values; with no listener
 * the copy is still updated. Messages naming a member or team the copy doesn't know are dropped.
 */
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

public partial class JoinedLobby
{
    /// <summary>
    /// Must run after Data and Connection are set: it uses Connection at once, and the handlers
    /// read Data through Id, Members and Teams.
    /// </summary>
    private void SetHandlers()
    {
        Connection.SetHandler(OrvOpCodes.LobbyMemberPropertyChanged, HandleMemberPropertyChanged);
        Connection.SetHandler(OrvOpCodes.LeftLobby, HandleLeftLobby);
        Connection.SetHandler(OrvOpCodes.LobbyChatMessage, HandleChatMessage);
        Connection.SetHandler(OrvOpCodes.LobbyMemberJoined, HandleMemberJoined);
        Connection.SetHandler(OrvOpCodes.LobbyMemberLeft, HandleMemberLeft);
        Connection.SetHandler(OrvOpCodes.LobbyStateChange, HandleStateChange);
        Connection.SetHandler(OrvOpCodes.LobbyStatusTextChange, HandleStatusTextChange);
        Connection.SetHandler(OrvOpCodes.LobbyMemberChangedTeam, HandleMemberChangedTeam);
        Connection.SetHandler(OrvOpCodes.LobbyMemberReadyStatusChange, HandleMemberReadyStatusChange);
        Connection.SetHandler(OrvOpCodes.LobbyMasterChange, HandleMasterChange);
        Connection.SetHandler(OrvOpCodes.LobbyPropertyChanged, HandlePropertyChanged);
    }

    private void HandleMemberPropertyChanged(IIncommingMessage message)
    {
        var packet = message.Deserialize(new LobbyMemberPropChangePacket());
        if (packet.LobbyId != Id || !Members.TryGetValue(packet.Username, out var member))
            return;
        member.Properties[packet.Property] = packet.Value;
        Listener?.OnMemberPropertyChanged(member, packet.Property, packet.Value);
    }

    private void HandleLeftLobby(IIncommingMessage message)
    {
        // The id is compared so that a notice about another lobby doesn't mark this one as left.
        if (message.AsInt() != Id)
            return;
        HasLeft = true;
        Listener?.OnLobbyLeft();
    }

    private void HandleChatMessage(IIncommingMessage message) =>
        Listener?.OnChatMessageReceived(message.Deserialize(new LobbyChatPacket()));

    private void HandleMemberJoined(IIncommingMessage message)
    {
        var member = message.Deserialize(Data.CreateLobbyMemberData());
        // The indexer replaces a record left behind by an earlier stay under the same name, where
        // Add would throw on the duplicate.
        Members[member.Username] = member;
        Listener?.OnMemberJoined(member);
    }

    private void HandleMemberLeft(IIncommingMessage message)
    {
        if (Members.TryGetValue(message.AsString(), out var member))
            Listener?.OnMemberLeft(member);
    }

    private void HandleStateChange(IIncommingMessage message)
    {
        Data.LobbyState = (LobbyState)message.AsInt();
        Listener?.OnLobbyStateChange(Data.LobbyState);
    }

    private void HandleStatusTextChange(IIncommingMessage message)
    {
        Data.StatusText = message.AsString();
        Listener?.OnLobbyStatusTextChanged(Data.StatusText);
    }

    private void HandleMemberChangedTeam(IIncommingMessage message)
    {
        var packet = message.Deserialize(new StringPairPacket());
        // A carries the user name and B the team name; both must be known before anything changes.
        if (!Members.TryGetValue(packet.A, out var member) || !Teams.TryGetValue(packet.B, out var team))
            return;
        member.Team = team.Name;
        Listener?.OnMemberTeamChanged(member, team);
    }

    private void HandleMemberReadyStatusChange(IIncommingMessage message)
    {
        var packet = message.Deserialize(new StringPairPacket());
        if (!Members.TryGetValue(packet.A, out var member))
            return;
        // Only text that parses as true counts as ready: "True" gives true, while "False", "1" or
        // unreadable text gives false.
        member.IsReady = bool.TryParse(packet.B, out var isReady) && isReady;
        Listener?.OnMemberReadyStatusChanged(member, member.IsReady);
    }

    private void HandleMasterChange(IIncommingMessage message)
    {
        Data.GameMaster = message.AsString();
        Listener?.OnMasterChanged(Data.GameMaster);
    }

    private void HandlePropertyChanged(IIncommingMessage message)
    {
        var packet = message.Deserialize(new StringPairPacket());
        Properties[packet.A] = packet.B;
        Listener?.OnLobbyPropertyChanged(packet.A, packet.B);
    }
}
