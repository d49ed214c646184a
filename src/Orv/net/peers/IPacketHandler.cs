namespace HexKnockout.Framework.Net;

/// <summary>An opcode together with what handles the messages that carry it.</summary>
public interface IPacketHandler
{
    short OpCode { get; }

    void Handle(IIncommingMessage message);
}
