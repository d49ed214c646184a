/*
 * Carries a lobby's outgoing messages and its members' chat. Everything for the whole lobby goes
 * through Broadcast, which reaches the peers in Subscribers rather than those in Members; joining
 * and leaving keep the two in step by calling Subscribe and Unsubscribe. Chat lines, from members
 * or the system, share one packet and differ in sender and error flag.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

public partial class BaseLobby
{
    /// <summary>
    /// Broadcasts a member's chat line. The text is passed on as it came; a line above the
    /// module's limit is refused with a private notice instead.
    /// </summary>
    public virtual void HandleChatMessage(LobbyMember member, IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(member);
        ArgumentNullException.ThrowIfNull(message);
        var text = message.AsString();
        // A line of exactly the limit still passes: with a limit of 100, 100 characters are sent
        // on and 101 refused.
        if (text.Length > Module.MaxChatMessageLength)
        {
            SendChatMessage(member, $"Message is too long (at most {Module.MaxChatMessageLength} characters)", true, SystemSender);
            return;
        }

        // The author is normally a subscriber too, and so gets its own line back.
        BroadcastChatMessage(text, false, member.Username);
    }

    public void Subscribe(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        Subscribers.Add(peer);
    }

    public void Unsubscribe(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        Subscribers.Remove(peer);
    }

    public void Broadcast(IMessage message) => Broadcast(message, static _ => true);

    /// <summary>Sends the message to every subscriber that meets <paramref name="condition"/>.</summary>
    public void Broadcast(IMessage message, Func<IPeer, bool> condition)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(condition);
        // Walks the subscribers themselves, not a copy, so a condition should only inspect the
        // peer and not change subscriptions.
        foreach (var peer in Subscribers)
        {
            if (condition(peer))
                peer.SendMessage(message, DeliveryMethod.Reliable);
        }
    }

    public void BroadcastChatMessage(string text, bool isError = false, string sender = SystemSender)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(sender);
        Broadcast(MessageHelper.Create(OrvOpCodes.LobbyChatMessage, new LobbyChatPacket { Sender = sender, Message = text, IsError = isError }));
    }

    /// <summary>A chat line for <paramref name="member"/> alone.</summary>
    public void SendChatMessage(LobbyMember member, string text, bool isError = false, string sender = SystemSender)
    {
        ArgumentNullException.ThrowIfNull(member);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(sender);
        // Goes directly to the member's peer, so it does not depend on a subscription.
        member.Extension.Peer.SendMessage(
            MessageHelper.Create(OrvOpCodes.LobbyChatMessage, new LobbyChatPacket { Sender = sender, Message = text, IsError = isError }),
            DeliveryMethod.Reliable);
    }
}
