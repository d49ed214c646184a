using System.Diagnostics.CodeAnalysis;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Chat;

public partial class ChatModule
{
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

        // Nobody could whisper to a user without a name, nor tell who spoke.
        if (username.Length == 0)
        {
            message.Respond("Username cannot be empty", ResponseStatus.Failed);
            return;
        }

        var current = message.Peer.GetExtension<ChatUserExtension>();
        if (current != null)
        {
            message.Respond("You're already identified as: " + current.Username, ResponseStatus.Default);
            return;
        }

        if (ChatUsers.ContainsKey(username.ToLowerInvariant()))
        {
            message.Respond("There's already a user who has the same username", ResponseStatus.Failed);
            return;
        }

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
        if (!TryGetUser(message, out var user) || !TryGetAllowedChannel(message, out var channel))
            return;

        if (!channel.AddUser(user))
        {
            message.Respond("Failed to join a channel", ResponseStatus.Failed);
            return;
        }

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
        if (SetLastChannelAsLocal && user.CurrentChannels.Count == 1)
            user.DefaultChannel = user.CurrentChannels.First();
        message.Respond(ResponseStatus.Success);
    }

    protected virtual void HandleSetDefaultChannel(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!TryGetUser(message, out var user) || !TryGetAllowedChannel(message, out var channel))
            return;

        // Already being a member is fine: the point is the default.
        channel.AddUser(user);
        user.DefaultChannel = channel;
        message.Respond(ResponseStatus.Success);
    }

    protected virtual void HandleGetUsersInChannel(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!TryGetUser(message, out _) || !TryGetAllowedChannel(message, out var channel))
            return;

        message.Respond(channel.Users.Select(member => member.Username).ToBytes(), ResponseStatus.Success);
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
        if (packet.Message.Length > MaxMessageLength)
        {
            message.Respond($"Message is too long: at most {MaxMessageLength} characters", ResponseStatus.Invalid);
            return;
        }

        if (!OnChatMessageReceived(packet, user, message))
            message.Respond("Invalid message", ResponseStatus.NotHandled);
    }

    /// <summary>The asking peer's chat user; without one the request is refused here.</summary>
    private static bool TryGetUser(IIncommingMessage message, [NotNullWhen(true)] out ChatUserExtension? user)
    {
        user = message.Peer.GetExtension<ChatUserExtension>();
        if (user == null)
            message.Respond("Chat cannot identify you", ResponseStatus.Unauthorized);
        return user != null;
    }

    /// <summary>The channel the request names, made when new; a name the rules forbid is refused here.</summary>
    private bool TryGetAllowedChannel(IIncommingMessage message, [NotNullWhen(true)] out ChatChannel? channel)
    {
        channel = GetOrCreateChannel(message.AsString());
        if (channel == null)
            message.Respond("This channel is forbidden", ResponseStatus.Failed);
        return channel != null;
    }
}
