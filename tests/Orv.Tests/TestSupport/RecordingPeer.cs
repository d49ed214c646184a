using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.TestSupport;

/// <summary>A peer whose sent envelopes are kept for inspection instead of going anywhere.</summary>
public sealed class RecordingPeer : BasePeer
{
    private bool _isConnected = true;

    public List<byte[]> Sent { get; } = [];

    public List<string> DisconnectReasons { get; } = [];

    public override bool IsConnected => _isConnected;

    public void SetConnected(bool connected) => _isConnected = connected;

    public override void SendMessage(IMessage message, DeliveryMethod deliveryMethod) => Sent.Add(message.ToBytes());

    public override void Disconnect(string reason) => DisconnectReasons.Add(reason);
}
