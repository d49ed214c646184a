using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Net;

/// <summary>
/// Builds messages and parses envelopes. Received bytes come from the network, so parsing checks
/// every index before it reads and reports a malformed envelope by logging and returning null.
/// </summary>
public class MessageFactory : IMessageFactory
{
    public IMessage Create(short opCode) => new Message(opCode);

    /// <summary>The message refers to <paramref name="data"/>; the array is not copied.</summary>
    public IMessage Create(short opCode, byte[] data) => new Message(opCode, data);

    public IIncommingMessage? FromBytes(byte[] buffer, int start, IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(peer);

        var message = Parse(buffer, start, peer, out var failure);
        if (message == null)
            Logs.Error("WS Failed parsing an incoming message " + failure);
        return message;
    }

    private static IncommingMessage? Parse(byte[] buffer, int start, IPeer peer, out string? failure)
    {
        var converter = EndianBitConverter.Big;
        if (start < 0 || start > buffer.Length)
        {
            failure = $"Start index {start} lies outside the buffer of {buffer.Length} bytes";
            return null;
        }

        var available = buffer.Length - start;
        if (available < Message.HeaderSize)
        {
            failure = $"The envelope header needs {Message.HeaderSize} bytes but only {available} arrived";
            return null;
        }

        var flags = (MessageFlag)buffer[start];
        var opCode = converter.ToInt16(buffer, start + 1);
        var length = converter.ToInt32(buffer, start + 3);
        available -= Message.HeaderSize;
        if (length < 0 || length > available)
        {
            failure = $"Payload length {length} does not fit the {available} bytes after the header";
            return null;
        }

        var position = start + Message.HeaderSize + length;
        available -= length;
        var needed = (flags.HasFlag(MessageFlag.AckRequest) ? sizeof(int) : 0)
            + (flags.HasFlag(MessageFlag.AckResponse) ? sizeof(int) + 1 : 0);
        if (needed > available)
        {
            failure = $"The acknowledgement fields need {needed} bytes after the payload but only {available} arrived";
            return null;
        }

        var data = length == 0 ? [] : buffer.AsSpan(start + Message.HeaderSize, length).ToArray();
        var message = new IncommingMessage(opCode, data, peer);

        // The sender's request id is the id this side answers with, hence the crossing of names.
        if (flags.HasFlag(MessageFlag.AckRequest))
        {
            message.AckResponseId = converter.ToInt32(buffer, position);
            position += sizeof(int);
        }

        if (flags.HasFlag(MessageFlag.AckResponse))
        {
            message.AckRequestId = converter.ToInt32(buffer, position);
            message.Status = (ResponseStatus)buffer[position + sizeof(int)];
        }

        failure = null;
        return message;
    }
}
