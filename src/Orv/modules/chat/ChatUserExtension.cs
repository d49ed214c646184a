using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Chat;

/// <summary>Marks a peer as a chat user: its chat name, the channels it is in and its default channel.</summary>
public class ChatUserExtension
{
    public ChatUserExtension(IPeer peer, string username)
    {
        ArgumentNullException.ThrowIfNull(peer);
        ArgumentNullException.ThrowIfNull(username);
        Peer = peer;
        Username = username;
    }

    public IPeer Peer { get; }

    /// <summary>The name as the user gave it; tables key it in lower case.</summary>
    public string Username { get; }

    public HashSet<ChatChannel> CurrentChannels { get; } = [];

    /// <summary>The "local" channel that messages without a channel name go to.</summary>
    public ChatChannel? DefaultChannel { get; set; }
}
