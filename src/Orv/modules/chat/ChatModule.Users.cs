using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Chat;

public partial class ChatModule
{
    /// <summary>Stores the user under its lower-cased name (replacing an entry of that name) and follows its peer's disconnect.</summary>
    public virtual bool AddChatUser(ChatUserExtension user)
    {
        ArgumentNullException.ThrowIfNull(user);
        ChatUsers[user.Username.ToLowerInvariant()] = user;
        user.Peer.Disconnected += OnClientDisconnected;
        return true;
    }

    /// <summary>Forgets the user and takes it out of every channel it is in.</summary>
    public virtual void RemoveChatUser(ChatUserExtension user)
    {
        ArgumentNullException.ThrowIfNull(user);

        // The name may have been taken over since (a log-in under a name someone had picked); the
        // newer holder keeps it.
        var key = user.Username.ToLowerInvariant();
        if (ChatUsers.TryGetValue(key, out var listed) && listed == user)
            ChatUsers.Remove(key);

        foreach (var channel in user.CurrentChannels.ToList())
        {
            channel.RemoveUser(user);
            ForgetIfEmpty(channel);
        }

        user.Peer.Disconnected -= OnClientDisconnected;
    }

    public virtual ChatUserExtension CreateChatUser(IPeer peer, string username) => new(peer, username);

    /// <summary>
    /// Gives the peer a chat user under a new name. Other modules call this. False, and nothing
    /// changes, when the peer is no chat user or another chat user holds the name: that user's
    /// private messages would go to this peer otherwise.
    /// </summary>
    public bool ChangeUsername(IPeer peer, string newUsername, bool joinSameChannels)
    {
        ArgumentNullException.ThrowIfNull(peer);
        ArgumentNullException.ThrowIfNull(newUsername);
        var user = ListedUser(peer);
        if (user == null)
            return false;
        if (ChatUsers.TryGetValue(newUsername.ToLowerInvariant(), out var holder) && holder != user)
        {
            Logger.Warn($"Peer {peer.Id} cannot be renamed to {newUsername}: another chat user has that name");
            return false;
        }

        var channels = user.CurrentChannels.ToList();
        var defaultChannel = user.DefaultChannel;
        RemoveChatUser(user);

        // Listed like any other chat user, so that it can be whispered to and is dropped at disconnect.
        var renamed = peer.AddExtension(CreateChatUser(peer, newUsername));
        AddChatUser(renamed);
        if (!joinSameChannels)
            return true;

        // A channel the user was alone in went with the old name, so the default is found again by name.
        foreach (var channel in channels)
        {
            var rejoined = GetOrCreateChannel(channel.Name);
            if (rejoined != null && rejoined.AddUser(renamed) && channel == defaultChannel)
                renamed.DefaultChannel = rejoined;
        }

        return true;
    }

    /// <summary>
    /// The peer's chat user while it holds its name in <see cref="ChatUsers"/>; one that gave its
    /// name up to the account's owner is nobody to the chat any more.
    /// </summary>
    protected ChatUserExtension? ListedUser(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var user = peer.GetExtension<ChatUserExtension>();
        return user != null && ChatUsers.TryGetValue(user.Username.ToLowerInvariant(), out var listed) && listed == user
            ? user
            : null;
    }

    protected virtual void OnUserLoggedIn(IUserExtension user)
    {
        ArgumentNullException.ThrowIfNull(user);

        // A name picked before logging in gives way to the account's name.
        var earlier = user.Peer.GetExtension<ChatUserExtension>();
        if (earlier != null)
            RemoveChatUser(earlier);

        // So does a connection that picked this account's name: the owner's log-in wins.
        if (ChatUsers.TryGetValue(user.Username.ToLowerInvariant(), out var squatter) && squatter.Peer != user.Peer)
        {
            Logger.Info($"Peer {squatter.Peer.Id} gives up the chat name {squatter.Username} to the account that logged in");
            RemoveChatUser(squatter);
        }

        var chatUser = CreateChatUser(user.Peer, user.Username);
        AddChatUser(chatUser);
        user.Peer.AddExtension(chatUser);
    }

    protected virtual void OnUserLoggedOut(IUserExtension user)
    {
        ArgumentNullException.ThrowIfNull(user);
        var chatUser = user.Peer.GetExtension<ChatUserExtension>();
        if (chatUser != null)
            RemoveChatUser(chatUser);
    }

    protected virtual void OnClientDisconnected(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        peer.Disconnected -= OnClientDisconnected;
        var chatUser = peer.GetExtension<ChatUserExtension>();
        if (chatUser == null)
            return;
        foreach (var channel in chatUser.CurrentChannels.ToList())
        {
            channel.OnUserDisconnect(peer);
            ForgetIfEmpty(channel);
        }

        RemoveChatUser(chatUser);
    }
}
