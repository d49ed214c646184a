namespace HexKnockout.Framework.Net;

/// <summary>
/// A received message. The acknowledgement names cross over on this side:
/// <see cref="AckResponseId"/> is the id to put into an answer (the sender's request id), and
/// <see cref="AckRequestId"/> is the id of this side's own request that the message answers.
/// </summary>
public interface IIncommingMessage
{
    IPeer Peer { get; }

    short OpCode { get; }

    ResponseStatus Status { get; }

    int? AckResponseId { get; }

    int? AckRequestId { get; }

    /// <summary>True when the sender waits for an answer (<see cref="AckResponseId"/> is present).</summary>
    bool IsExpectingResponse { get; }

    int SequenceChannel { get; }

    bool HasData { get; }

    byte[] AsBytes();

    /// <summary>The payload decoded as UTF-8, without a length prefix.</summary>
    string AsString();

    /// <summary><paramref name="defaultValue"/> when the payload is empty, otherwise <see cref="AsString()"/>.</summary>
    string AsString(string defaultValue);

    /// <summary>The first four payload bytes as a big-endian int32.</summary>
    int AsInt();

    T Deserialize<T>(T packet)
        where T : ISerializablePacket;

    List<T> DeserializeList<T>(Func<T> creator)
        where T : ISerializablePacket;

    void Respond(IMessage message, ResponseStatus status);

    void Respond(byte[] data, ResponseStatus status);

    void Respond(ISerializablePacket packet, ResponseStatus status);

    void Respond(ResponseStatus status);

    void Respond(string text, ResponseStatus status);

    void Respond(int value, ResponseStatus status);
}
