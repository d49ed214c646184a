using System.Net;
using LiteNetLib;

namespace HexKnockout.Framework.Net;

/// <summary>
/// Either end of a connection of the low-level transport. Sends only while its owning socket
/// reports it connected; otherwise a message is dropped silently.
/// </summary>
public sealed class PeerSable : BasePeer
{
    private readonly NetPeer _connection;
    private bool _isConnected;

    internal PeerSable(NetPeer connection)
    {
        _connection = connection;
    }

    /// <summary>The transport's id of the connection within its host.</summary>
    public int ConnectionId => _connection.Id;

    public override bool IsConnected => _isConnected;

    public override IPAddress? RemoteAddress => _connection.Address;

    public override void SendMessage(IMessage message, DeliveryMethod deliveryMethod)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!_isConnected)
            return;
        var (channel, delivery) = VantryTopology.ChannelFor(deliveryMethod);
        _connection.Send(message.ToBytes(), channel, delivery);
    }

    /// <summary>Asks the transport to close the connection; its socket reports the disconnect.</summary>
    public override void Disconnect(string reason) => _connection.Disconnect();

    internal void SetConnected(bool isConnected) => _isConnected = isConnected;

    internal bool Is(NetPeer connection) => ReferenceEquals(_connection, connection);
}
