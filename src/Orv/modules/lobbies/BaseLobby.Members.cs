/*
 * Keeps a lobby's membership: who is in it, in which team, who is master and who is ready. Members
 * (by username) and MembersByPeerId (by connection) hold the same LobbyMember objects, and
 * AddPlayer and RemovePlayer change both together with the team, the user's CurrentLobby, the
 * subscription and the disconnect handler. Both finish these changes before they call the virtual
 * hooks, which tell the subscribers. Readiness goes through SetReadyState, which can lead by way
 * of OnAllPlayersReady to StartGame.
 */
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

public partial class BaseLobby
{
    /// <summary>
    /// Runs the checks in order and stops at the first that fails, with its text in error. The
    /// lobby's tables, the subscription and CurrentLobby stay untouched until a team has accepted
    /// the member, so a refusal needs no undoing there.
    /// </summary>
    public bool AddPlayer(LobbyUserExtension playerExt, out string? error)
    {
        ArgumentNullException.ThrowIfNull(playerExt);
        error = null;
        if (playerExt.CurrentLobby != null)
        {
            error = "You're already in a lobby";
            return false;
        }

        var username = TryGetUsername(playerExt.Peer);
        if (username == null)
        {
            error = "Invalid username";
            return false;
        }

        if (Members.ContainsKey(username))
        {
            error = "Already in the lobby";
            return false;
        }

        if (IsDestroyed)
        {
            error = "Lobby is destroyed";
            return false;
        }

        if (!IsPlayerAllowed(username, playerExt))
        {
            error = "You're not allowed";
            return false;
        }

        // Counts the members before this one joins: with MaxPlayers 4, the fourth player sees 3
        // and gets in, the fifth sees 4 and is refused.
        if (Members.Count >= MaxPlayers)
        {
            error = "Lobby is full";
            return false;
        }

        if (!Config.AllowJoiningWhenGameIsLive && State != LobbyState.Preparations)
        {
            error = "Game is already in progress";
            return false;
        }

        var member = CreateMember(username, playerExt);
        var team = PickTeamForPlayer(member);
        if (team == null)
        {
            error = "Invalid lobby team";
            return false;
        }

        // The last step that can refuse, so it comes before the member is entered in the tables.
        if (!team.AddMember(member))
        {
            error = "Not allowed to join a team";
            return false;
        }

        Members[username] = member;
        MembersByPeerId[playerExt.Peer.Id] = member;
        playerExt.CurrentLobby = this;
        // The member must already be in Members, because the master is picked from there. In a
        // lobby without game masters the call changes nothing.
        if (GameMaster == null)
            PickNewGameMaster();
        Subscribe(playerExt.Peer);
        playerExt.Peer.Disconnected += OnPeerDisconnected;
        // By now the joiner is subscribed and listed, so the hook and the event handlers see a
        // complete member.
        OnPlayerAdded(member);
        SafeEvents.Raise(PlayerAdded, member, "A player-added handler of lobby " + Id);
        return true;
    }

    /// <summary>Takes the peer's member out of the lobby; a peer that is not a member changes nothing.</summary>
    public void RemovePlayer(LobbyUserExtension playerExt)
    {
        ArgumentNullException.ThrowIfNull(playerExt);

        // Found by the peer rather than by name, so a peer can only ever take itself out.
        var peer = playerExt.Peer;
        // The peer id alone is not enough: the member found must also hold this very extension,
        // otherwise the call is ignored.
        if (!MembersByPeerId.TryGetValue(peer.Id, out var member) || !ReferenceEquals(member.Extension, playerExt))
            return;

        // Both tables are cleared first, because the choice of a new master and the empty-lobby
        // test in OnPlayerRemoved rely on the leaver being gone.
        Members.Remove(member.Username);
        MembersByPeerId.Remove(peer.Id);
        if (ReferenceEquals(playerExt.CurrentLobby, this))
            playerExt.CurrentLobby = null;
        member.Team?.RemoveMember(member);

        if (ReferenceEquals(GameMaster, member))
            PickNewGameMaster();

        peer.Disconnected -= OnPeerDisconnected;
        Unsubscribe(peer);
        // Sent straight to the peer, since it is no longer subscribed and broadcasts pass it by.
        peer.SendMessage(MessageHelper.Create(OrvOpCodes.LeftLobby, Id), DeliveryMethod.Reliable);
        OnPlayerRemoved(member);
        SafeEvents.Raise(PlayerRemoved, member, "A player-removed handler of lobby " + Id);
    }

    public LobbyMember? GetMember(LobbyUserExtension playerExt)
    {
        ArgumentNullException.ThrowIfNull(playerExt);
        return MembersByPeerId.GetValueOrDefault(playerExt.Peer.Id);
    }

    public LobbyMember? GetMember(string username)
    {
        ArgumentNullException.ThrowIfNull(username);
        return Members.GetValueOrDefault(username);
    }

    public LobbyMember? GetMemberByPeerId(int peerId) => MembersByPeerId.GetValueOrDefault(peerId);

    /// <summary>Sets the member's flag and tells everyone; once every member is ready, <see cref="OnAllPlayersReady"/> runs.</summary>
    public void SetReadyState(LobbyMember member, bool state)
    {
        ArgumentNullException.ThrowIfNull(member);
        // A member that has left is skipped. OnLobbyStateChange depends on this, as it walks a
        // copied list that may still name one.
        if (!IsMember(member))
            return;
        member.IsReady = state;
        OnPlayerReadyStatusChange(member);
        // Tested after every change, so repeating true while all are ready calls OnAllPlayersReady
        // again; its own state check prevents a second start.
        if (Members.Values.All(m => m.IsReady))
            OnAllPlayersReady();
    }

    /// <summary>
    /// Moves a member to another team. Only a full team is explained to the member; disabled
    /// switching, an unknown team name or a member without a team just give false.
    /// </summary>
    public bool TryJoinTeam(string teamName, LobbyMember member)
    {
        ArgumentNullException.ThrowIfNull(teamName);
        ArgumentNullException.ThrowIfNull(member);
        if (!Config.EnableTeamSwitching || !Teams.TryGetValue(teamName, out var newTeam) || member.Team == null)
            return false;

        if (newTeam.PlayerCount >= newTeam.MaxPlayers)
        {
            SendChatMessage(member, "Team is full", true, SystemSender);
            return false;
        }

        // Remembered before AddMember, so the removal below addresses the team being left whatever
        // happens to member.Team.
        var oldTeam = member.Team;
        // The new team is joined before the old one is left, so a refusal here leaves the member
        // where it was.
        if (!newTeam.AddMember(member))
            return false;
        oldTeam.RemoveMember(member);
        OnPlayerTeamChanged(member, newTeam);
        return true;
    }

    protected virtual LobbyMember CreateMember(string username, LobbyUserExtension extension) => new(username, extension);

    /// <summary>Makes the first member the master, or none; nothing happens in a lobby without game masters.</summary>
    protected virtual void PickNewGameMaster(bool broadcastChange = true)
    {
        if (!Config.EnableGameMasters)
            return;
        var master = Members.Values.FirstOrDefault();
        // Writing the field directly bypasses the property's setter, for a change that should not
        // be announced.
        if (broadcastChange)
            GameMaster = master;
        else
            _gameMaster = master;
    }

    /// <summary>The open team with the fewest members, the earliest of them on a tie; null when every team is closed.</summary>
    protected virtual LobbyTeam? PickTeamForPlayer(LobbyMember member)
    {
        LobbyTeam? best = null;
        foreach (var team in Teams.Values)
        {
            // The strict comparison keeps the earlier team on a tie: with open teams of 2, 1 and 1
            // members, the second replaces the first and the third does not replace the second.
            if (team.CanAddPlayer(member) && (best == null || team.PlayerCount < best.PlayerCount))
                best = team;
        }

        return best;
    }

    /// <summary>The name the peer logged in with; null when it is not logged in.</summary>
    protected virtual string? TryGetUsername(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var username = peer.GetExtension<IUserExtension>()?.Username;
        // An empty name counts as not logged in, which AddPlayer reports as an invalid username.
        return string.IsNullOrEmpty(username) ? null : username;
    }

    /// <summary>
    /// Hook for admission rules; this one admits everyone. It is asked before the capacity check,
    /// so a player it rejects hears that even when the lobby is full.
    /// </summary>
    protected virtual bool IsPlayerAllowed(string username, LobbyUserExtension user) => true;

    protected virtual void OnPlayerAdded(LobbyMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        var joiner = member.Extension.Peer;
        // The joiner is already subscribed at this point and has to be filtered out, or it would
        // be told of its own arrival.
        Broadcast(MessageHelper.Create(OrvOpCodes.LobbyMemberJoined, GenerateMemberData(member)), peer => !ReferenceEquals(peer, joiner));
    }

    /// <summary>The last member leaving ends the lobby; the others are told who left.</summary>
    protected virtual void OnPlayerRemoved(LobbyMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        // RemovePlayer has already taken the member out, so zero means the last one has just left.
        if (Members.Count == 0)
            Destroy();
        Broadcast(MessageHelper.Create(OrvOpCodes.LobbyMemberLeft, member.Username));
    }

    protected virtual void OnPlayerTeamChanged(LobbyMember member, LobbyTeam newTeam)
    {
        ArgumentNullException.ThrowIfNull(member);
        ArgumentNullException.ThrowIfNull(newTeam);
        Broadcast(MessageHelper.Create(OrvOpCodes.LobbyMemberChangedTeam, new StringPairPacket { A = member.Username, B = newTeam.Name }));
    }

    protected virtual void OnPeerDisconnected(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var extension = peer.GetExtension<LobbyUserExtension>();
        if (extension != null)
            RemovePlayer(extension);
    }

    protected virtual void OnPlayerReadyStatusChange(LobbyMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        Broadcast(MessageHelper.Create(
            OrvOpCodes.LobbyMemberReadyStatusChange,
            new StringPairPacket { A = member.Username, B = member.IsReady ? "True" : "False" }));
    }

    /// <summary>
    /// An empty name tells the clients that there is no master now.
    /// </summary>
    protected virtual void OnGameMasterChange() =>
        Broadcast(MessageHelper.Create(OrvOpCodes.LobbyMasterChange, GameMaster?.Username ?? string.Empty));

    /// <summary>
    /// Starts the game when the lobby asks for that and every team has its minimum. Only while
    /// preparing: flags set during a running game must not start a second game server beside it.
    /// </summary>
    protected virtual void OnAllPlayersReady()
    {
        if (!Config.StartGameWhenAllReady || State != LobbyState.Preparations)
            return;
        // Everyone being ready is not enough: a team with a minimum of 2 and only 1 player holds
        // the start back.
        if (Teams.Values.Any(team => team.PlayerCount < team.MinPlayers))
            return;
        StartGame();
    }

    /// <summary>
    /// Compares the object as well as the name, so an old LobbyMember is not mistaken for a later
    /// one of the same name.
    /// </summary>
    private bool IsMember(LobbyMember member) =>
        Members.TryGetValue(member.Username, out var known) && ReferenceEquals(known, member);
}
