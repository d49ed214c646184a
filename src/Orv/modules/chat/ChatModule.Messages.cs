/*
 * Routes one chat message to a single user or to the members of a channel, and tells the sender
 * how it went. HandleSendChatMessage calls it after checking the text's length; the packet's type
 * and receiver then choose the route. A refused delivery also returns true, because the request
 * has been answered by then.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Chat;

public partial class ChatModule
{
    /// <summary>
    /// Delivers a message from <paramref name="sender"/> and answers the request; false when the
    /// message is of no type this module knows (the caller answers that).
    /// </summary>
    protected virtual bool OnChatMessageReceived(ChatMessagePacket packet, ChatUserExtension sender, IIncommingMessage rawMessage)
    {
        ArgumentNullException.ThrowIfNull(packet);
        ArgumentNullException.ThrowIfNull(sender);
        ArgumentNullException.ThrowIfNull(rawMessage);

        // Whatever the client wrote here, a message only ever carries its sender's own name.
        packet.Sender = sender.Username;
        switch (packet.Type)
        {
            case ChatMessageType.PrivateMessage:
                if (!ChatUsers.TryGetValue(packet.Receiver.ToLowerInvariant(), out var receiver))
                {
                    rawMessage.Respond($"User '{packet.Receiver}' is not online", ResponseStatus.Failed);
                    return true;
                }

                // Only the receiver gets the packet; the sender sees just the success response.
                receiver.Peer.SendMessage(OrvOpCodes.ChatMessage, packet);
                rawMessage.Respond(ResponseStatus.Success);
                return true;

            // Must stand before the general channel case, which would otherwise look up the empty
            // receiver as a channel name.
            case ChatMessageType.ChannelMessage when packet.Receiver.Length == 0:
                if (sender.DefaultChannel == null)
                {
                    rawMessage.Respond("No channel is set to be your local channel", ResponseStatus.Failed);
                    return true;
                }

                // BroadcastMessage writes the channel's name into the empty Receiver, so members
                // can tell where the message was sent.
                sender.DefaultChannel.BroadcastMessage(packet);
                rawMessage.Respond(ResponseStatus.Success);
                return true;

            case ChatMessageType.ChannelMessage:
                // An unknown channel and one the sender has not joined get the same answer.
                if (!Channels.TryGetValue(packet.Receiver.ToLowerInvariant(), out var channel)
                    || !sender.CurrentChannels.Contains(channel))
                {
                    rawMessage.Respond($"You're not in the '{packet.Receiver}' channel", ResponseStatus.Failed);
                    return true;
                }

                channel.BroadcastMessage(packet);
                rawMessage.Respond(ResponseStatus.Success);
                return true;

            default:
                return false;
        }
    }
}
