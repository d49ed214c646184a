using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>A peer that only lets the parser build the answers a raw client reads; nothing goes out through it.</summary>
public sealed class ParserPeer : BasePeer
{
    public override bool IsConnected => false;

    public override void SendMessage(IMessage message, DeliveryMethod deliveryMethod)
    {
    }

    public override void Disconnect(string reason)
    {
    }
}
