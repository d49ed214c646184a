using LiteNetLib;
using NetDelivery = LiteNetLib.DeliveryMethod;

namespace HexKnockout.Framework.Net;

/// <summary>
/// The layout of the low-level transport: three channels, added in this order, and room for 5000
/// connections per host. Both ends must use it, so it lives in one place.
/// </summary>
public static class VantryTopology
{
    public const byte ReliableChannel = 0;
    public const byte UnreliableChannel = 1;
    public const byte ReliableSequencedChannel = 2;
    public const int ChannelCount = 3;
    public const int MaxConnections = 5000;

    /// <summary>A host with the three channels, delivering its events on the thread that polls it.</summary>
    public static NetManager CreateHost(INetEventListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        return new NetManager(listener)
        {
            ChannelsCount = ChannelCount,
            AutoRecycle = true,
            IPv6Enabled = true,
        };
    }

    /// <summary>
    /// The channel and the transport's delivery for a message. Plain reliable is ordered as well:
    /// the framework's conversations count on a connection's messages arriving in the order sent,
    /// as they do over WebSocket.
    /// </summary>
    public static (byte Channel, NetDelivery Delivery) ChannelFor(DeliveryMethod method) => method switch
    {
        DeliveryMethod.Unreliable => (UnreliableChannel, NetDelivery.Unreliable),
        DeliveryMethod.ReliableSequenced => (ReliableSequencedChannel, NetDelivery.ReliableOrdered),
        _ => (ReliableChannel, NetDelivery.ReliableOrdered),
    };
}
