/*
 * Answers the chat requests of connected peers: taking a name, moving in and out of channels,
 * looking up members and sending messages. Except for name picking, each handler first asks for
 * the peer's listed chat user, and the guards it uses send the refusal themselves, so a handler
 * just returns when one says no. The handlers work on the shared ChatUsers and Channels tables,
 * both keyed by lower-cased name, so a lookup must lower the requested name first. Delivery of a
 * message is left to OnChatMessageReceived.
 */
using System.Diagnostics.CodeAnalysis;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Chat;

public partial class ChatModule
{
    /// <summary>
    /// Refusals that need only the request and the chat's own tables come first; the account
    /// storage is asked last, and only for a name that passed them all.
    /// </summary>
    protected virtual void HandlePickUsername(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!AllowUsernamePicking)
        {
            message.Respond("Username picking is disabled", ResponseStatus.Failed);
            return;
        }

        var username = message.AsString();
        if (username.Contains(' ', StringComparison.Ordinal))
        {
            message.Respond("Username cannot contain whitespaces", ResponseStatus.Failed);
            return;
        }

        var current = ListedUser(message.Peer);
        if (current != null)
        {
            message.Respond("You're already identified as: " + current.Username, ResponseStatus.Default);
            return;
        }

        // Nobody could whisper to a user without a name, nor tell who spoke.
        if (username.Length == 0)
        {
            message.Respond("Username cannot be empty", ResponseStatus.Failed);
            return;
        }

        // Letter case does not make a name different: with "Bob" listed under "bob", a request for
        // "BOB" is refused. When _auth is null the second test is simply false.
        if (ChatUsers.ContainsKey(username.ToLowerInvariant()) || _auth?.IsUserLoggedIn(username) == true)
        {
            message.Respond(NameTakenMessage, ResponseStatus.Failed);
            return;
        }

        // An account's name belongs to its owner, also while the owner is offline.
        var accounts = Orv.Server.DbAccessors.GetAccessor<IAuthDatabase>();
        // Without the auth module or an account storage there is no owner to look up, so the name
        // is given at once.
        if (_auth == null || accounts == null)
        {
            GivePickedName(message, username);
            return;
        }

        // The result arrives through a callback, and the peer or the name may have been listed in
        // the meantime, so both are checked again. If two peers ask for "bob" and both pass the
        // first check, the callback that runs first lists the name and the other is refused.
        accounts.GetAccount(username, account =>
        {
            if (account != null)
                message.Respond(NameTakenMessage, ResponseStatus.Failed);
            else if (ListedUser(message.Peer) != null || ChatUsers.ContainsKey(username.ToLowerInvariant()))
                message.Respond(NameTakenMessage, ResponseStatus.Failed);
            else
                GivePickedName(message, username);
        });
    }

    /// <summary>
    /// Both steps are needed before the peer counts as identified: ListedUser reads the extension
    /// from the peer and compares it with the ChatUsers entry. An override of AddChatUser that
    /// returns false leaves the peer without the extension.
    /// </summary>
    private void GivePickedName(IIncommingMessage message, string username)
    {
        var user = CreateChatUser(message.Peer, username);
        if (!AddChatUser(user))
        {
            message.Respond("Failed to add user to chat", ResponseStatus.Failed);
            return;
        }

        message.Peer.AddExtension(user);
        message.Respond(ResponseStatus.Success);
    }

    protected virtual void HandleJoinChannel(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // The room check must precede TryGetAllowedChannel, which creates a missing channel: in
        // the other order, a user at the limit would be refused but leave an empty channel listed.
        if (!TryGetUser(message, out var user) || !HasRoomForAnotherChannel(message, user) || !TryGetAllowedChannel(message, out var channel))
            return;

        // AddUser returns false for a name already in the channel, so joining the same channel
        // twice is answered as failed.
        if (!channel.AddUser(user))
        {
            message.Respond("Failed to join a channel", ResponseStatus.Failed);
            return;
        }

        // Counted after the join, so 1 means this is the user's only channel, also when the user
        // had left all earlier ones.
        if (SetFirstChannelAsLocal && user.CurrentChannels.Count == 1)
            user.DefaultChannel = channel;
        message.Respond(ResponseStatus.Success);
    }

    protected virtual void HandleLeaveChannel(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!TryGetUser(message, out var user))
            return;

        if (!Channels.TryGetValue(message.AsString().ToLowerInvariant(), out var channel))
        {
            message.Respond("This channel does not exist", ResponseStatus.Failed);
            return;
        }

        channel.RemoveUser(user);
        // Has to follow RemoveUser, since a channel is dropped only once its member count is zero.
        ForgetIfEmpty(channel);
        // Counted after the removal: a user in two channels who leaves one gets the other as
        // default. RemoveUser has already cleared the default if it was the channel just left.
        if (SetLastChannelAsLocal && user.CurrentChannels.Count == 1)
            user.DefaultChannel = user.CurrentChannels.First();
        message.Respond(ResponseStatus.Success);
    }

    protected virtual void HandleSetDefaultChannel(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Choosing a default also joins the channel, so the same limit and name rules apply as for
        // a join.
        if (!TryGetUser(message, out var user) || !HasRoomForAnotherChannel(message, user) || !TryGetAllowedChannel(message, out var channel))
            return;

        // Already being a member is fine: the point is the default.
        channel.AddUser(user);
        user.DefaultChannel = channel;
        message.Respond(ResponseStatus.Success);
    }

    protected virtual void HandleGetUsersInChannel(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!TryGetUser(message, out _))
            return;

        // A look-up makes no channel: nobody is in one of a name not in use.
        var name = message.AsString();
        // A channel in use is listed without testing its name, because one made with
        // ignoreForbidden may hold a forbidden word. The name rules only decide between an empty
        // list and a refusal for names not in use.
        if (Channels.TryGetValue(name.ToLowerInvariant(), out var channel))
            message.Respond(channel.Users.Select(member => member.Username).ToBytes(), ResponseStatus.Success);
        else if (IsChannelNameAllowed(name, false))
            message.Respond(new List<string>().ToBytes(), ResponseStatus.Success);
        else
            message.Respond(ForbiddenChannelMessage, ResponseStatus.Failed);
    }

    protected virtual void HandeGetCurrentChannels(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!TryGetUser(message, out var user))
            return;

        message.Respond(user.CurrentChannels.Select(channel => channel.Name).ToBytes(), ResponseStatus.Success);
    }

    protected virtual void HandleSendChatMessage(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!TryGetUser(message, out var user))
            return;

        var packet = message.Deserialize(new ChatMessagePacket());
        // A text of exactly MaxMessageLength characters still passes.
        if (packet.Message.Length > MaxMessageLength)
        {
            message.Respond($"Message is too long: at most {MaxMessageLength} characters", ResponseStatus.Invalid);
            return;
        }

        // For a type it knows, OnChatMessageReceived has already answered, failures included;
        // answering here only on false keeps it to one response per request.
        if (!OnChatMessageReceived(packet, user, message))
            message.Respond("Invalid message", ResponseStatus.NotHandled);
    }

    /// <summary>The asking peer's chat user; without one the request is refused here.</summary>
    private bool TryGetUser(IIncommingMessage message, [NotNullWhen(true)] out ChatUserExtension? user)
    {
        // Having the extension is not enough: a peer whose name went to the account's owner still
        // carries it but is no longer listed, and is refused.
        user = ListedUser(message.Peer);
        if (user == null)
            message.Respond("Chat cannot identify you", ResponseStatus.Unauthorized);
        return user != null;
    }

    /// <summary>The channel the request names, made when new; a name the rules forbid is refused here.</summary>
    private bool TryGetAllowedChannel(IIncommingMessage message, [NotNullWhen(true)] out ChatChannel? channel)
    {
        // Null comes back only for a name not in use that the rules forbid; an existing channel is
        // returned whatever its name.
        channel = GetOrCreateChannel(message.AsString());
        if (channel == null)
            message.Respond(ForbiddenChannelMessage, ResponseStatus.Failed);
        return channel != null;
    }

    /// <summary>Whether the user may join one more channel; a user already in the named one may always ask again.</summary>
    private bool HasRoomForAnotherChannel(IIncommingMessage message, ChatUserExtension user)
    {
        // With a limit of 3, a user in two channels passes for any name, while a user in three
        // passes only when naming one of those three. That exception lets a full user still pick a
        // default among its channels.
        if (user.CurrentChannels.Count < MaxChannelsPerUser
            || (Channels.TryGetValue(message.AsString().ToLowerInvariant(), out var named) && user.CurrentChannels.Contains(named)))
        {
            return true;
        }

        message.Respond(TooManyChannelsMessage, ResponseStatus.Failed);
        return false;
    }
}
