/*
 * Pairs an op code with a delegate, both fixed at construction; a null delegate is refused there,
 * so Handle can invoke it without a check.
 */
namespace HexKnockout.Framework.Net;

/// <summary>An <see cref="IPacketHandler"/> that calls a function.</summary>
public class PacketHandler : IPacketHandler
{
    private readonly IncommingMessageHandler _handler;

    public PacketHandler(short opCode, IncommingMessageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        OpCode = opCode;
        _handler = handler;
    }

    public short OpCode { get; }

    public void Handle(IIncommingMessage message) => _handler(message);
}
