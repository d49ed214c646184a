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
            channel.RemoveUser(user);
        user.Peer.Disconnected -= OnClientDisconnected;
    }

    public virtual ChatUserExtension CreateChatUser(IPeer peer, string username) => new(peer, username);

    /// <summary>
    /// Gives the peer a chat user under a new name. Other modules call this; the new name is not
    /// checked against the names in use.
    /// </summary>
    public void ChangeUsername(IPeer peer, string newUsername, bool joinSameChannels)
    {
        ArgumentNullException.ThrowIfNull(peer);
        ArgumentNullException.ThrowIfNull(newUsername);
        var user = peer.GetExtension<ChatUserExtension>();
        if (user == null)
            return;

        var channels = user.CurrentChannels.ToList();
        var defaultChannel = user.DefaultChannel;
        RemoveChatUser(user);

        // Listed like any other chat user, so that it can be whispered to and is dropped at disconnect.
        var renamed = peer.AddExtension(CreateChatUser(peer, newUsername));
        AddChatUser(renamed);
        if (!joinSameChannels)
            return;

        foreach (var channel in channels)
            GetOrCreateChannel(channel.Name)?.AddUser(renamed);
        if (defaultChannel != null && renamed.CurrentChannels.Contains(defaultChannel))
            renamed.DefaultChannel = defaultChannel;
    }

    protected virtual void OnUserLoggedIn(IUserExtension user)
    {
        ArgumentNullException.ThrowIfNull(user);

        // A name picked before logging in gives way to the account's name.
        var earlier = user.Peer.GetExtension<ChatUserExtension>();
        if (earlier != null)
            RemoveChatUser(earlier);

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
        if (chatUser != null)
            RemoveChatUser(chatUser);
    }
}
