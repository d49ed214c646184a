using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Chat;

/// <summary>A named channel: its members hear each other's channel messages and are told who joins and leaves.</summary>
public class ChatChannel
{
    // Keyed by the name as the user gave it; the module already keeps chat names unique regardless of case.
    private readonly Dictionary<string, ChatUserExtension> _users = new();

    public ChatChannel(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The name as first requested; lookups use its lower-cased form.</summary>
    public string Name { get; }

    public IEnumerable<ChatUserExtension> Users => _users.Values;

    /// <summary>Members now in the channel.</summary>
    public int UserCount => _users.Count;

    /// <summary>Adds the user unless a member of that name is already in; true when added.</summary>
    public bool AddUser(ChatUserExtension user)
    {
        ArgumentNullException.ThrowIfNull(user);
        if (!IsUserAllowed(user))
            return false;

        // No subscription to the peer's disconnect per channel: a peer in many channels would make
        // each removal from its event a copy of all the others. The module tells each channel once.
        _users[user.Username] = user;
        user.CurrentChannels.Add(this);
        OnJoined(user);
        return true;
    }

    /// <summary>
    /// Takes the user out; the remaining members are told even when it was not a member. Only this
    /// very user is taken out, never another member who goes by the same name.
    /// </summary>
    public void RemoveUser(ChatUserExtension user)
    {
        ArgumentNullException.ThrowIfNull(user);
        user.CurrentChannels.Remove(this);
        if (_users.TryGetValue(user.Username, out var member) && member == user)
            _users.Remove(user.Username);
        if (user.DefaultChannel == this)
            user.DefaultChannel = null;
        OnLeft(user);
    }

    protected virtual void OnJoined(ChatUserExtension user)
    {
        ArgumentNullException.ThrowIfNull(user);
        var notice = new List<string> { Name, user.Username }.ToBytes();
        foreach (var member in _users.Values.Where(member => member != user))
            member.Peer.SendMessage(MessageHelper.Create(OrvOpCodes.UserJoinedChannel, notice), DeliveryMethod.Reliable);
    }

    protected virtual void OnLeft(ChatUserExtension user)
    {
        ArgumentNullException.ThrowIfNull(user);
        var notice = new List<string> { Name, user.Username }.ToBytes();
        foreach (var member in _users.Values)
            member.Peer.SendMessage(MessageHelper.Create(OrvOpCodes.UserLeftChannel, notice), DeliveryMethod.Reliable);
    }

    public virtual bool IsUserAllowed(ChatUserExtension user)
    {
        ArgumentNullException.ThrowIfNull(user);
        return !_users.ContainsKey(user.Username);
    }

    /// <summary>The module calls this once for each channel of a user whose connection is gone.</summary>
    protected internal virtual void OnUserDisconnect(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var user = peer.GetExtension<ChatUserExtension>();
        if (user != null && user.CurrentChannels.Contains(this))
            RemoveUser(user);
    }

    /// <summary>Sends the message to every member, the sender included, as coming from this channel.</summary>
    public virtual void BroadcastMessage(ChatMessagePacket packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        packet.Receiver = Name;
        var data = packet.ToBytes();
        foreach (var member in _users.Values)
            member.Peer.SendMessage(MessageHelper.Create(OrvOpCodes.ChatMessage, data), DeliveryMethod.Reliable);
    }
}
