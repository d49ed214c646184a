namespace HexKnockout.Framework.Net;

/// <summary>Makes outgoing messages and parses received envelopes.</summary>
public interface IMessageFactory
{
    IMessage Create(short opCode);

    IMessage Create(short opCode, byte[] data);

    /// <summary>Parses the envelope at <paramref name="start"/>; null when the bytes do not form one.</summary>
    IIncommingMessage? FromBytes(byte[] buffer, int start, IPeer peer);
}
