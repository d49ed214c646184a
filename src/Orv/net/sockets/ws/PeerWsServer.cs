using System.Net;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Net;

/// <summary>
/// The server's end of one WebSocket connection. Like <see cref="PeerWs"/> it holds its first
/// messages for <see cref="PeerWs.Delay"/> seconds, or until the client's first message, which
/// shows the client has its end of the connection. It is connected from the moment it is made
/// until its connection reports a close or an error; the first of those raises
/// <see cref="BasePeer.Disconnected"/>, a later one is not passed on again.
/// </summary>
public sealed class PeerWsServer : BasePeer
{
    private readonly ServerSocketWs.WsService _service;
    private readonly DelayedSendQueue _delayedMessages;
    private bool _isConnected = true;
    private bool _heardFromClient;

    internal PeerWsServer(ServerSocketWs.WsService service)
    {
        _service = service;
        _delayedMessages = new DelayedSendQueue(service.Send);
    }

    public override bool IsConnected => _isConnected;

    public override IPAddress? RemoteAddress => _service.RemoteAddress;

    public override void SendMessage(IMessage message, DeliveryMethod deliveryMethod)
    {
        ArgumentNullException.ThrowIfNull(message);
        var bytes = message.ToBytes();
        MasterMetrics.Sent(bytes.Length);
        _delayedMessages.Send(bytes);
    }

    /// <summary>Closes the connection with a normal closure and <paramref name="reason"/>.</summary>
    public override void Disconnect(string reason) => _service.Close(reason ?? "");

    internal void StartDelayedSend() =>
        WsSendDelay.Start(_delayedMessages, PeerWs.Delay, () =>
        {
            if (!_heardFromClient)
                Logs.Error("Delayed messages wre already sent");
        });

    /// <summary>One envelope from the client; main thread.</summary>
    internal void Received(byte[] bytes)
    {
        if (!_heardFromClient)
        {
            // Before the message is handled, so its answer goes out at once.
            _heardFromClient = true;
            _delayedMessages.Release();
        }

        MasterMetrics.Received(bytes.Length);
        HandleDataReceived(bytes, 0);
    }

    /// <summary>The connection ended, closed or failed; main thread.</summary>
    internal void Closed()
    {
        if (!_isConnected)
            return;
        _isConnected = false;
        NotifyDisconnectEvent();
    }
}
