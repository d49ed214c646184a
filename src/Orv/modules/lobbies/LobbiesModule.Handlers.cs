/*
 * Answers the lobby requests that clients send to the master. A handler finds the sender's lobbies
 * extension where it needs one, finds the lobby either by the id in the message or through the
 * sender's CurrentLobby, and leaves the rules of the lobby itself to ILobby. Creation goes through
 * a registered factory and records the creator; joining is a separate request that uses the id
 * creation answered with. A refusal is sent as a text with a failure status, after which the
 * handler returns, so that a request isn't answered twice.
 */
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Lobbies;

public partial class LobbiesModule
{
    /// <summary>
    /// The checks on the sender come before the message body is read, and the factory runs last, so
    /// a refused request leaves no lobby behind. Nothing here adds the creator as a member.
    /// </summary>
    protected virtual void HandleCreateLobby(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var peer = message.Peer;
        if (!CheckIfHasPermissionToCreate(peer))
        {
            message.Respond("Insufficient permissions", ResponseStatus.Unauthorized);
            return;
        }

        // A lobby can only be joined logged in; one made by a peer that is not could never be joined by it.
        if (string.IsNullOrEmpty(peer.GetExtension<IUserExtension>()?.Username))
        {
            message.Respond("You're not logged in", ResponseStatus.Unauthorized);
            return;
        }

        var creator = GetOrCreateLobbiesExtension(peer);
        if (DontAllowCreatingIfJoined && creator.CurrentLobby != null)
        {
            message.Respond("You are already in a lobby", ResponseStatus.Failed);
            return;
        }

        // A limit of zero or less turns the check off. With a limit of 3, a peer that has 3
        // entries in CreatedLobbies is refused a fourth.
        if (MaxLobbiesPerPeer > 0 && creator.CreatedLobbies.Count >= MaxLobbiesPerPeer)
        {
            message.Respond($"You have created too many lobbies: at most {MaxLobbiesPerPeer} at once", ResponseStatus.Failed);
            return;
        }

        var properties = new Dictionary<string, string>().FromBytes(message.AsBytes());
        if (!properties.TryGetValue(OrvDictKeys.LobbyFactoryId, out var factoryId))
        {
            message.Respond("Invalid request (undefined factory)", ResponseStatus.Failed);
            return;
        }

        if (!Factories.TryGetValue(factoryId, out var factory))
        {
            message.Respond("Unavailable lobby factory", ResponseStatus.Failed);
            return;
        }

        // The name is optional here, and one of exactly MaxLobbyNameLength characters passes.
        if (properties.TryGetValue(OrvDictKeys.LobbyName, out var name) && name.Length > MaxLobbyNameLength)
        {
            message.Respond($"Lobby name is too long (at most {MaxLobbyNameLength} characters)", ResponseStatus.Failed);
            return;
        }

        var lobby = factory.CreateLobby(properties, peer);
        // The factory may return null and AddLobby may refuse; in both cases the creator's records
        // below stay untouched, so the failed attempt doesn't count towards the limit.
        if (lobby == null || !AddLobby(lobby))
        {
            message.Respond("Lobby registration failed", ResponseStatus.Error);
            return;
        }

        // The link is kept both ways: CreatedLobbies feeds the limit checked above, and _creators
        // leads from a lobby id back to its creator.
        creator.CreatedLobbies.Add(lobby.Id);
        _creators[lobby.Id] = creator;
        DestroyIfNobodyJoins(lobby);
        Logger.Info("Lobby created: " + lobby.Id);
        message.Respond(lobby.Id, ResponseStatus.Success);
    }

    protected virtual void HandleJoinLobby(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var user = GetOrCreateLobbiesExtension(message.Peer);
        // The extension holds a single CurrentLobby, so a player has to leave one lobby before
        // joining the next.
        if (user.CurrentLobby != null)
        {
            message.Respond("You're already in a lobby", ResponseStatus.Failed);
            return;
        }

        if (!Lobbies.TryGetValue(message.AsInt(), out var lobby))
        {
            message.Respond("Lobby was not found", ResponseStatus.Failed);
            return;
        }

        if (!lobby.AddPlayer(user, out var error))
        {
            message.Respond(error ?? "Failed to add player to lobby", ResponseStatus.Failed);
            return;
        }

        // The snapshot is taken after AddPlayer has succeeded, so the client's copy starts from
        // the lobby as it is after the join. Passing the user fills in CurrentUserUsername.
        message.Respond(lobby.GenerateLobbyData(user), ResponseStatus.Success);
    }

    /// <summary>Always answers success: leaving a lobby one is not in leaves one outside it.</summary>
    protected virtual void HandleLeaveLobby(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var user = GetOrCreateLobbiesExtension(message.Peer);
        if (Lobbies.TryGetValue(message.AsInt(), out var lobby))
            lobby.RemovePlayer(user);
        message.Respond(ResponseStatus.Success);
    }

    /// <summary>Applies the entries in order; the first refused one ends the request, earlier ones stay.</summary>
    protected virtual void HandleSetLobbyProperties(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var packet = message.Deserialize(new LobbyPropertiesSetPacket());
        if (!Lobbies.TryGetValue(packet.LobbyId, out var lobby))
        {
            message.Respond("Lobby was not found", ResponseStatus.Failed);
            return;
        }

        var user = GetOrCreateLobbiesExtension(message.Peer);
        foreach (var (key, value) in packet.Properties)
        {
            // This overload takes the setter and lets the lobby refuse; BaseLobby checks its
            // config, membership and game master there. The overload without a setter skips those
            // checks.
            if (!lobby.SetProperty(user, key, value))
            {
                message.Respond("Failed to set the property: " + key, ResponseStatus.Failed);
                return;
            }
        }

        message.Respond(ResponseStatus.Success);
    }

    /// <summary>
    /// Works on the sender's own member record, found through CurrentLobby. Entries are applied one
    /// by one without rollback: if the second of three is refused, the first stays set, the third
    /// is never tried and the answer names the second key.
    /// </summary>
    protected void HandleSetMyProperties(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var user = GetOrCreateLobbiesExtension(message.Peer);
        var lobby = user.CurrentLobby;
        var member = lobby?.GetMember(user);
        if (lobby == null || member == null)
        {
            message.Respond("Lobby was not found", ResponseStatus.Failed);
            return;
        }

        var properties = new Dictionary<string, string>().FromBytes(message.AsBytes());
        foreach (var (key, value) in properties)
        {
            if (!lobby.SetPlayerProperty(member, key, value))
            {
                message.Respond("Failed to set property: " + key, ResponseStatus.Failed);
                return;
            }
        }

        message.Respond(ResponseStatus.Success);
    }

    protected virtual void HandleSetReadyStatus(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var (lobby, member) = MemberOfSender(message);
        // MemberOfSender has already answered the request when it returns nulls, so a second
        // response must not be sent here.
        if (lobby == null || member == null)
            return;
        // The flag travels as a number: 1 means ready, 0 or a negative number means not ready.
        lobby.SetReadyState(member, message.AsInt() > 0);
        message.Respond(ResponseStatus.Success);
    }

    /// <summary>The sender moves within its own lobby; the packet's lobby id is not consulted.</summary>
    protected virtual void HandleJoinTeam(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var packet = message.Deserialize(new LobbyJoinTeamPacket());
        var (lobby, member) = MemberOfSender(message);
        if (lobby == null || member == null)
            return;
        if (!lobby.TryJoinTeam(packet.TeamName, member))
        {
            message.Respond("Failed to join a team: " + packet.TeamName, ResponseStatus.Failed);
            return;
        }

        message.Respond(ResponseStatus.Success);
    }

    /// <summary>
    /// A message from a sender without a member record is dropped with no answer. Otherwise the
    /// whole message goes to the lobby, which reads the text itself.
    /// </summary>
    protected virtual void HandleSendChatMessage(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var user = GetOrCreateLobbiesExtension(message.Peer);
        var member = user.CurrentLobby?.GetMember(user);
        if (member != null)
            user.CurrentLobby!.HandleChatMessage(member, message);
    }

    protected virtual void HandleStartGame(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var user = GetOrCreateLobbiesExtension(message.Peer);
        // Without a current lobby the call yields null rather than false; comparing with true
        // sends both to the same refusal.
        if (user.CurrentLobby?.StartGameManually(user) == true)
            message.Respond(ResponseStatus.Success);
        else
            message.Respond("Failed starting the game", ResponseStatus.Failed);
    }

    /// <summary>
    /// Only the case of no lobby is answered here; from then on the lobby owns the message and its
    /// response.
    /// </summary>
    protected virtual void HandleGetLobbyRoomAccess(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var lobby = GetOrCreateLobbiesExtension(message.Peer).CurrentLobby;
        if (lobby == null)
        {
            message.Respond("You're not in a lobby", ResponseStatus.Failed);
            return;
        }

        lobby.HandleGameAccessRequest(message);
    }

    protected virtual void HandleGetLobbyMemberData(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // A is the lobby id and B the peer id of the member asked about.
        var request = message.Deserialize(new IntPairPacket());
        if (!Lobbies.TryGetValue(request.A, out var lobby))
        {
            message.Respond("Lobby not found", ResponseStatus.Failed);
            return;
        }

        var member = lobby.GetMemberByPeerId(request.B);
        if (member == null)
        {
            message.Respond("Player is not in the lobby", ResponseStatus.Failed);
            return;
        }

        message.Respond(member.GenerateDataPacket(), ResponseStatus.Success);
    }

    protected virtual void HandleGetLobbyInfo(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!Lobbies.TryGetValue(message.AsInt(), out var lobby))
        {
            message.Respond("Lobby not found", ResponseStatus.Failed);
            return;
        }

        // The overload without a user is used, so CurrentUserUsername is not filled in as it is on
        // joining.
        message.Respond(lobby.GenerateLobbyData(), ResponseStatus.Success);
    }

    /// <summary>The sender's lobby and member record; when either is missing the request is refused and both are null.</summary>
    private (ILobby? Lobby, LobbyMember? Member) MemberOfSender(IIncommingMessage message)
    {
        var user = GetOrCreateLobbiesExtension(message.Peer);
        var lobby = user.CurrentLobby;
        if (lobby == null)
        {
            message.Respond("You're not in a lobby", ResponseStatus.Failed);
            return (null, null);
        }

        var member = lobby.GetMember(user);
        // CurrentLobby can be set while the lobby has no record of the user, so the two are
        // checked separately and get different refusals.
        if (member == null)
        {
            message.Respond("Invalid request", ResponseStatus.Failed);
            return (null, null);
        }

        return (lobby, member);
    }
}
