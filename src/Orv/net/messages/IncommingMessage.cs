using System.Text;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Net;

/// <summary>A received message with the operations that read its payload and answer it.</summary>
public class IncommingMessage : IIncommingMessage
{
    private readonly byte[] _data;

    public IncommingMessage(short opCode, byte[] data, IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(peer);
        OpCode = opCode;
        _data = data;
        Peer = peer;
    }

    public IPeer Peer { get; }

    public short OpCode { get; }

    public ResponseStatus Status { get; set; }

    public int? AckResponseId { get; set; }

    public int? AckRequestId { get; set; }

    public bool IsExpectingResponse => AckResponseId.HasValue;

    public int SequenceChannel { get; set; }

    public bool HasData => _data.Length > 0;

    public byte[] AsBytes() => _data;

    public string AsString() => Encoding.UTF8.GetString(_data);

    public string AsString(string defaultValue) => HasData ? AsString() : defaultValue;

    public int AsInt() => EndianBitConverter.Big.ToInt32(_data, 0);

    public T Deserialize<T>(T packet)
        where T : ISerializablePacket => MessageHelper.Deserialize(_data, packet);

    public List<T> DeserializeList<T>(Func<T> creator)
        where T : ISerializablePacket => MessageHelper.DeserializeList(_data, creator);

    /// <summary>
    /// Sends <paramref name="message"/> back on <see cref="Peer"/> as the answer. A message that did
    /// not ask for an answer gets an ordinary message of the same opcode; handlers that must answer
    /// only requests check <see cref="IsExpectingResponse"/> first.
    /// </summary>
    public void Respond(IMessage message, ResponseStatus status)
    {
        ArgumentNullException.ThrowIfNull(message);
        message.Status = status;
        if (AckResponseId.HasValue)
            message.AckResponseId = AckResponseId;
        MasterMetrics.Answered(this);
        Peer.SendMessage(message, DeliveryMethod.Reliable);
    }

    public void Respond(byte[] data, ResponseStatus status) => Respond(MessageHelper.Create(OpCode, data), status);

    public void Respond(ISerializablePacket packet, ResponseStatus status) =>
        Respond(MessageHelper.Create(OpCode, packet), status);

    public void Respond(ResponseStatus status) => Respond(MessageHelper.Create(OpCode), status);

    public void Respond(string text, ResponseStatus status) => Respond(MessageHelper.Create(OpCode, text), status);

    public void Respond(int value, ResponseStatus status) => Respond(MessageHelper.Create(OpCode, value), status);

    public override string ToString() => AsString(base.ToString() ?? string.Empty);
}
