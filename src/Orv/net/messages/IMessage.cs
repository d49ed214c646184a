namespace HexKnockout.Framework.Net;

/// <summary>An outgoing message: an opcode, a payload and, for requests and answers, the acknowledgement fields.</summary>
public interface IMessage
{
    short OpCode { get; }

    /// <summary>The payload; an empty array when there is none, never null.</summary>
    byte[] Data { get; }

    bool HasData { get; }

    /// <summary>Set when the sender waits for an answer under this id.</summary>
    int? AckRequestId { get; set; }

    /// <summary>Set on an answer: the <see cref="AckRequestId"/> of the request it answers.</summary>
    int? AckResponseId { get; set; }

    ResponseStatus Status { get; set; }

    /// <summary>The envelope: the bytes one transport message carries.</summary>
    byte[] ToBytes();
}
