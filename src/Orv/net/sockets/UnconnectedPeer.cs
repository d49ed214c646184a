namespace HexKnockout.Framework.Net;

/// <summary>The peer of a client socket that never tried to connect: it sends nothing.</summary>
internal sealed class UnconnectedPeer : BasePeer
{
    public override bool IsConnected => false;

    public override void SendMessage(IMessage message, DeliveryMethod deliveryMethod)
    {
    }

    public override void Disconnect(string reason)
    {
    }
}
