namespace HexKnockout.Framework.Net;

/// <summary>
/// The client's end of a WebSocket connection. Messages sent in the first <see cref="Delay"/>
/// seconds after the connection opened are held and then sent in order, so the server has
/// announced the connection before its first message arrives. The delivery method is ignored:
/// the connection is always reliable and ordered.
/// </summary>
public sealed class PeerWs : BasePeer
{
    /// <summary>Seconds of real time a fresh WebSocket peer holds its messages back.</summary>
    public const float Delay = 0.2f;

    private readonly WebSocket _socket;
    private readonly DelayedSendQueue _delayedMessages;

    public PeerWs(WebSocket socket)
    {
        ArgumentNullException.ThrowIfNull(socket);
        _socket = socket;
        _delayedMessages = new DelayedSendQueue(socket.Send);
    }

    public override bool IsConnected => _socket.IsConnected;

    public override void SendMessage(IMessage message, DeliveryMethod deliveryMethod)
    {
        ArgumentNullException.ThrowIfNull(message);
        _delayedMessages.Send(message.ToBytes());
    }

    public override void Disconnect(string reason) => _socket.Close();

    /// <summary>Starts the countdown to the release of the held messages; the socket calls it once connected.</summary>
    internal void StartDelayedSend(float seconds) => WsSendDelay.Start(_delayedMessages, seconds, null);
}
