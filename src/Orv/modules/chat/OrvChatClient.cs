/*
 * Turns chat calls into requests over a client socket, and notices from the server into events.
 * The short overloads pass Connection to the overload that takes a socket, which does the work.
 * Text requests meet in SendText and chat lines in SendChecked; the two list requests decode their
 * answers with ReadNames. Null arguments throw, while a closed connection is reported through the
 * callback, so callers must handle both ways of failing. Notices take another path: the handlers
 * set in the constructor unpack them and raise the events.
 */
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Chat;

/// <summary>
/// The client's side of the chat: picks a chat name, joins and leaves channels, sends channel and
/// private messages, and raises events for incoming messages and for users joining or leaving the
/// client's channels. Every operation also exists with an explicit connection as its last argument.
/// </summary>
public class OrvChatClient : OrvBaseClient
{
    /// <summary>
    /// Handed to callbacks when the socket is already closed at the time of the call, so nothing
    /// was sent.
    /// </summary>
    public const string NotConnectedError = "Not connected";
    /// <summary>
    /// Stands in for the error text when a failed request brings no response to read one from.
    /// </summary>
    public const string UnknownError = "Unknown error";

    public OrvChatClient(IClientSocket connection)
        : base(connection)
    {
        // The event is read inside the lambda, each time a notice arrives, so subscribers added
        // after construction are called too.
        SetHandler(OrvOpCodes.UserJoinedChannel, message => RaiseChannelNotice(message, UserJoinedChannel));
        SetHandler(OrvOpCodes.UserLeftChannel, message => RaiseChannelNotice(message, UserLeftChannel));
        // With no subscriber the null-conditional call skips its argument as well, so the packet
        // is not even deserialized.
        SetHandler(OrvOpCodes.ChatMessage, message => MessageReceived?.Invoke(message.Deserialize(new ChatMessagePacket())));
    }

    public event Action<ChatMessagePacket>? MessageReceived;

    /// <summary>A user joined one of this client's channels: channel name, then user name.</summary>
    public event Action<string, string>? UserJoinedChannel;

    /// <summary>A user left one of this client's channels: channel name, then user name.</summary>
    public event Action<string, string>? UserLeftChannel;

    public void PickUsername(string username, SuccessCallback callback) => PickUsername(username, callback, Connection);

    public void PickUsername(string username, SuccessCallback callback, IClientSocket connection) =>
        SendText(OrvOpCodes.PickUsername, username, callback, connection);

    public void JoinChannel(string channel, SuccessCallback callback) => JoinChannel(channel, callback, Connection);

    public void JoinChannel(string channel, SuccessCallback callback, IClientSocket connection) =>
        SendText(OrvOpCodes.JoinChannel, channel, callback, connection);

    public void LeaveChannel(string channel, SuccessCallback callback) => LeaveChannel(channel, callback, Connection);

    public void LeaveChannel(string channel, SuccessCallback callback, IClientSocket connection) =>
        SendText(OrvOpCodes.LeaveChannel, channel, callback, connection);

    public void SetDefaultChannel(string channel, SuccessCallback callback) => SetDefaultChannel(channel, callback, Connection);

    public void SetDefaultChannel(string channel, SuccessCallback callback, IClientSocket connection) =>
        SendText(OrvOpCodes.SetDefaultChannel, channel, callback, connection);

    public void GetMyChannels(ChatChannelsCallback callback) => GetMyChannels(callback, Connection);

    /// <summary>
    /// Asks without a body, since the server knows the user by its connection. The callback gets
    /// the channel names with a null error, or an empty list with the error text.
    /// </summary>
    public void GetMyChannels(ChatChannelsCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            // Runs inside the call, before it returns, so a caller must have its own state ready
            // before asking. The list is empty rather than null, and callers can loop over it
            // without a check.
            callback([], NotConnectedError);
            return;
        }

        connection.SendMessage(OrvOpCodes.GetCurrentChannels, (status, response) =>
        {
            var (names, error) = ReadNames(status, response);
            callback(names, error);
        });
    }

    public void GetUsersInChannel(string channel, ChatUsersCallback callback) => GetUsersInChannel(channel, callback, Connection);

    /// <summary>
    /// Works like GetMyChannels, but the request carries the channel's name as its body.
    /// </summary>
    public void GetUsersInChannel(string channel, ChatUsersCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback([], NotConnectedError);
            return;
        }

        connection.SendMessage(OrvOpCodes.GetUsersInChannel, channel, (status, response) =>
        {
            var (names, error) = ReadNames(status, response);
            callback(names, error);
        });
    }

    /// <summary>Sends to the user's default ("local") channel.</summary>
    public void SendToDefaultChannel(string message, SuccessCallback callback) => SendToDefaultChannel(message, callback, Connection);

    public void SendToDefaultChannel(string message, SuccessCallback callback, IClientSocket connection) =>
        SendChannelMessage(string.Empty, message, callback, connection);

    public void SendChannelMessage(string channel, string message, SuccessCallback callback) =>
        SendChannelMessage(channel, message, callback, Connection);

    /// <summary>
    /// The channel name travels in the packet's Receiver field; only the packet's type tells it
    /// from a user name.
    /// </summary>
    public void SendChannelMessage(string channel, string message, SuccessCallback callback, IClientSocket connection) =>
        SendChecked(ChatMessageType.ChannelMessage, channel, message, callback, connection);

    public void SendPrivateMessage(string receiver, string message, SuccessCallback callback) =>
        SendPrivateMessage(receiver, message, callback, Connection);

    public void SendPrivateMessage(string receiver, string message, SuccessCallback callback, IClientSocket connection) =>
        SendChecked(ChatMessageType.PrivateMessage, receiver, message, callback, connection);

    public void SendMessage(ChatMessagePacket packet, SuccessCallback callback) => SendMessage(packet, callback, Connection);

    /// <summary>Sends the packet as it is, without looking at the connection first: its peer answers a closed one.</summary>
    public void SendMessage(ChatMessagePacket packet, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(packet);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        // Answer turns the callback into the form the socket expects.
        connection.SendMessage(OrvOpCodes.ChatMessage, packet, Answer(callback));
    }

    /// <summary>
    /// Unpacks a notice sent as a list of strings: entry 0 is the channel, entry 1 the user, and
    /// further entries are ignored. The event comes in as a parameter so that joins and leaves
    /// share this code.
    /// </summary>
    private static void RaiseChannelNotice(IIncommingMessage message, Action<string, string>? notice)
    {
        var entries = new List<string>().FromBytes(message.AsBytes());
        // Checked before the event is looked at, so a notice with 0 or 1 entries throws even when
        // nobody subscribes.
        if (entries.Count < 2)
            throw new InvalidDataException($"A channel notice needs a channel and a user name, not {entries.Count} entries");
        notice?.Invoke(entries[0], entries[1]);
    }

    /// <summary>
    /// Decodes the answer to a list request. A null error is the sign of success; an empty list is
    /// not a sign of failure, because a success without a body also gives one.
    /// </summary>
    private static (List<string> Names, string? Error) ReadNames(ResponseStatus status, IIncommingMessage? response)
    {
        // On failure the body holds the error text instead of names, so it must not be decoded as
        // a list.
        if (status != ResponseStatus.Success)
            return ([], response?.AsString(UnknownError) ?? UnknownError);
        return response == null ? ([], null) : (new List<string>().FromBytes(response.AsBytes()), null);
    }

    /// <summary>
    /// Shared by SendText and SendMessage so that both hand over the same fallback error text.
    /// </summary>
    private static ResponseCallback Answer(SuccessCallback callback) => Orv.Create.SuccessCallback(callback, UnknownError);

    /// <summary>
    /// Builds the packet for channel and private messages alike, and adds the connection check that
    /// SendMessage leaves out. Receiver is a channel or a user name, depending on the type.
    /// </summary>
    private void SendChecked(ChatMessageType type, string receiver, string message, SuccessCallback callback, IClientSocket connection)
    {
        // The null checks come before the connection check, so a wrong call throws whether or not
        // the socket is open.
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(false, NotConnectedError);
            return;
        }

        SendMessage(new ChatMessagePacket { Type = type, Receiver = receiver, Message = message }, callback, connection);
    }

    /// <summary>
    /// Common path of the requests whose whole body is one name: picking a username, joining or
    /// leaving a channel and setting the default one. The opcode alone tells the server which is
    /// meant.
    /// </summary>
    private static void SendText(short opCode, string text, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(false, NotConnectedError);
            return;
        }

        connection.SendMessage(opCode, text, Answer(callback));
    }
}
