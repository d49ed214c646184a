/*
 * Lays out an outgoing message as one envelope, which MessageFactory parses with the same offsets.
 * The order is flags byte, opcode, payload length, payload, then the acknowledgement fields that
 * the flags announce, with the numbers big-endian. Set the ack ids and status before ToBytes,
 * since it reads them at each call.
 */
namespace HexKnockout.Framework.Net;

/// <summary>An outgoing message; <see cref="ToBytes"/> lays it out as one envelope.</summary>
public class Message : IMessage
{
    /// <summary>Flags byte, opcode and payload length: the part every envelope has.</summary>
    internal const int HeaderSize = 1 + sizeof(short) + sizeof(int);

    public Message(short opCode)
        : this(opCode, [])
    {
    }

    /// <summary>Makes a message that refers to <paramref name="data"/>; the array is not copied.</summary>
    public Message(short opCode, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        OpCode = opCode;
        Data = data;
    }

    public short OpCode { get; }

    public byte[] Data { get; }

    public bool HasData => Data.Length > 0;

    /// <summary>
    /// A request send in BasePeer stores its id here, so using one message for a second request
    /// overwrites the first id.
    /// </summary>
    public int? AckRequestId { get; set; }

    public int? AckResponseId { get; set; }

    /// <summary>
    /// Reaches the envelope only when AckResponseId is set.
    /// </summary>
    public ResponseStatus Status { get; set; }

    public byte[] ToBytes()
    {
        var converter = EndianBitConverter.Big;
        var length = Data.Length;
        // A 5-byte payload with both ids set gives 7 + 5 + 4 + 5 = 21 bytes.
        var size = HeaderSize + length;
        MessageFlag flags = 0;
        if (AckRequestId.HasValue)
        {
            flags |= MessageFlag.AckRequest;
            size += sizeof(int);
        }

        if (AckResponseId.HasValue)
        {
            flags |= MessageFlag.AckResponse;
            size += sizeof(int) + 1;
        }

        var envelope = new byte[size];
        envelope[0] = (byte)flags;
        converter.CopyBytes(OpCode, envelope, 1);
        converter.CopyBytes(length, envelope, 3);
        Buffer.BlockCopy(Data, 0, envelope, HeaderSize, length);

        // The request id goes before the response id because the parser reads them in that order.
        var position = HeaderSize + length;
        if (AckRequestId is { } requestId)
        {
            converter.CopyBytes(requestId, envelope, position);
            position += sizeof(int);
        }

        if (AckResponseId is { } responseId)
        {
            converter.CopyBytes(responseId, envelope, position);
            envelope[position + sizeof(int)] = unchecked((byte)Status);
        }

        return envelope;
    }
}
