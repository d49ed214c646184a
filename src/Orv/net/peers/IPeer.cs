using System.Net;

namespace HexKnockout.Framework.Net;

/// <summary>
/// One end of one connection: where messages are sent, where answers meet their requests and
/// where per-connection state (properties and extensions) hangs.
/// </summary>
public interface IPeer : IMsgDispatcher
{
    int Id { get; }

    bool IsConnected { get; }

    /// <summary>The address the connection comes from, where the transport knows one; limits per address use it.</summary>
    IPAddress? RemoteAddress { get; }

    event PeerActionHandler? Disconnected;

    /// <summary>Raised with each incoming message that is not an answer to one of this peer's requests.</summary>
    event IncommingMessageHandler? MessageReceived;

    /// <summary>A second name for subscribing to <see cref="MessageReceived"/>.</summary>
    event IncommingMessageHandler? OnMessage;

    void Disconnect(string reason);

    /// <summary>Sends a request and returns its ack id, or −1 when not connected (the callback then ran already).</summary>
    int SendMessage(IMessage message, ResponseCallback responseCallback, int timeoutSecs, DeliveryMethod deliveryMethod);

    void SendMessage(IMessage message, DeliveryMethod deliveryMethod);

    void SetProperty(int id, object value);

    object? GetProperty(int id);

    object GetProperty(int id, object defaultValue);

    T AddExtension<T>(T extension)
        where T : class;

    T? GetExtension<T>()
        where T : class;

    bool HasExtension<T>()
        where T : class;
}
