using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Modules.Chat;

/// <summary>One client connection with its chat and auth clients and a record of what the chat client raised.</summary>
public sealed class ChatUser
{
    public ChatUser(InMemoryClientSocket socket)
    {
        Socket = socket;
        Chat = new OrvChatClient(socket);
        Auth = new OrvAuthClient(socket);
        Chat.MessageReceived += packet => Received.Add(packet);
        Chat.UserJoinedChannel += (channel, user) => Joined.Add($"{user} joined {channel}");
        Chat.UserLeftChannel += (channel, user) => Left.Add($"{user} left {channel}");
    }

    public InMemoryClientSocket Socket { get; }

    public OrvChatClient Chat { get; }

    public OrvAuthClient Auth { get; }

    public List<ChatMessagePacket> Received { get; } = [];

    public List<string> Joined { get; } = [];

    public List<string> Left { get; } = [];

    /// <summary>The received messages as "sender@receiver: text".</summary>
    public IEnumerable<string> Heard => Received.Select(packet => $"{packet.Sender}@{packet.Receiver}: {packet.Message}");
}
