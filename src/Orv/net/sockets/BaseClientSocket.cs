/*
 * Turns a transport's status changes into events and its incoming messages into handler calls, and
 * forwards sends to whichever peer is current. SetStatus is the one place that writes the status,
 * and WaitConnection and the connection listeners both depend on the Connected event it raises. A
 * transport should assign Peer before it calls SetStatus with Connected, because subscribers may
 * send at once. Messages enter through HandleMessage, which the transport subscribes to its peer's
 * MessageReceived. Nothing here takes a lock, so the handler table, status and peer rely on being
 * used from one thread.
 */
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Net;

/// <summary>
/// What every client socket shares: the current connection's peer, the status with its events,
/// the handler table for unasked messages and the message shorthands, which go to <see cref="Peer"/>.
/// A transport supplies connecting and disconnecting and calls <see cref="SetStatus"/> and
/// <see cref="HandleMessage"/> on the main thread.
/// </summary>
public abstract class BaseClientSocket : IClientSocket
{
    /// <summary>How long <see cref="WaitConnection(Action{IClientSocket})"/> waits.</summary>
    public const float DefaultWaitConnectionSeconds = 10f;

    /// <summary>
    /// Keyed by opcode, so an opcode has at most one handler at a time.
    /// </summary>
    private readonly Dictionary<short, IPacketHandler> _handlers = new();
    private ConnectionStatus _status = ConnectionStatus.None;

    protected BaseClientSocket(VyLogger logger)
    {
        Logger = logger ?? throw new ArgumentNullException(nameof(logger));
    }

    public event Action? Connected;

    public event Action? Disconnected;

    public event Action<ConnectionStatus>? StatusChanged;

    /// <summary>
    /// Stays null until Peer is first read or assigned. InMemoryClientSocket and ClientSocketSable
    /// assign it when a connection opens, not when the attempt starts, and do not clear it on
    /// disconnect, so the last connection's peer stays here until the next one opens.
    /// </summary>
    private IPeer? _peer;

    /// <summary>
    /// The peer of the current connection attempt, replaced by every new attempt. Before the first
    /// attempt it is a peer that is never connected, so requests are answered NotConnected at once.
    /// </summary>
    public IPeer Peer
    {
        get => _peer ??= new UnconnectedPeer();
        protected set => _peer = value;
    }

    public ConnectionStatus Status => _status;

    /// <summary>
    /// WaitConnection and AddConnectionListener read this to choose between calling back now and
    /// waiting for the event, so it has to be true by the time Connected is raised.
    /// </summary>
    public abstract bool IsConnected { get; }

    public abstract bool IsConnecting { get; }

    /// <summary>
    /// Set by the transport's Connect and kept after a disconnect, since Reconnect reads it and the
    /// port only after Disconnect has run.
    /// </summary>
    public string ConnectionIp { get; protected set; } = "";

    public int ConnectionPort { get; protected set; }

    protected VyLogger Logger { get; }

    public abstract IClientSocket Connect(string ip, int port, int timeoutMillis);

    public IClientSocket Connect(string ip, int port) => Connect(ip, port, 10_000);

    public abstract void Disconnect();

    public void Reconnect()
    {
        Disconnect();
        // The two-argument Connect passes 10,000 ms, whatever time-out the earlier attempt was
        // given.
        Connect(ConnectionIp, ConnectionPort);
    }

    public void WaitConnection(Action<IClientSocket> connectionCallback) =>
        WaitConnection(connectionCallback, DefaultWaitConnectionSeconds);

    public void WaitConnection(Action<IClientSocket> connectionCallback, float timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(connectionCallback);
        if (IsConnected)
        {
            connectionCallback(this);
            return;
        }

        // Shared by the two routes into Finish, the Connected event and the timer. The timer is
        // not cancelled: with a limit of 10 seconds and a connection after 3, the callback runs at
        // 3 and the timer's call at 10 finds this set and returns.
        var done = false;
        void Finish()
        {
            if (done)
                return;
            // Set before the callback runs, so nothing the callback triggers can run it a second
            // time. The callback is not told which route was taken and must read IsConnected to
            // tell a connection from a time-out.
            done = true;
            Connected -= Finish;
            connectionCallback(this);
        }

        Connected += Finish;
        BTimer.AfterSeconds(timeoutSeconds, Finish);
    }

    public void AddConnectionListener(Action callback, bool invokeInstantlyIfConnected)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The callback stays subscribed even when it is also invoked at once, so it runs again on
        // every later connection until it is removed. Subscribing first lets a callback remove
        // itself during that immediate call.
        Connected += callback;
        if (IsConnected && invokeInstantlyIfConnected)
            callback();
    }

    public void RemoveConnectionListener(Action callback) => Connected -= callback;

    public IPacketHandler SetHandler(IPacketHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        // A handler already set for this opcode is replaced without notice.
        _handlers[handler.OpCode] = handler;
        return handler;
    }

    /// <summary>
    /// Keep the returned handler if it is to be removed later: RemoveHandler needs that instance,
    /// and it is created here.
    /// </summary>
    public IPacketHandler SetHandler(short opCode, IncommingMessageHandler handlerMethod) =>
        SetHandler(new PacketHandler(opCode, handlerMethod));

    public void RemoveHandler(IPacketHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        // Compares instances, not just opcodes: if A was replaced by B under the same opcode,
        // removing A leaves B in place.
        if (_handlers.TryGetValue(handler.OpCode, out var current) && ReferenceEquals(current, handler))
            _handlers.Remove(handler.OpCode);
    }

    /// <summary>Changes the status (only when it differs) and raises the matching events.</summary>
    protected void SetStatus(ConnectionStatus status)
    {
        if (_status == status)
            return;
        // Stored before any event is raised, so subscribers that read Status see the new value.
        // StatusChanged comes first, then the specific event; None and Connecting raise
        // StatusChanged alone.
        _status = status;
        StatusChanged?.Invoke(status);
        if (status == ConnectionStatus.Connected)
        {
            OnEnteredConnected();
            Connected?.Invoke();
        }
        else if (status == ConnectionStatus.Disconnected)
        {
            Disconnected?.Invoke();
        }
    }

    /// <summary>Runs when the status becomes Connected, before <see cref="Connected"/> is raised.</summary>
    protected virtual void OnEnteredConnected()
    {
    }

    /// <summary>Dispatches a message that arrived unasked to the handler of its opcode.</summary>
    protected void HandleMessage(IIncommingMessage message)
    {
        if (!_handlers.TryGetValue(message.OpCode, out var handler))
        {
            // A sender waiting for an answer gets Error instead of waiting in vain. A message that
            // expects none is dropped here without a log entry.
            if (message.IsExpectingResponse)
            {
                Logger.Error("Connection is missing a handler. OpCode: " + message.OpCode);
                message.Respond(ResponseStatus.Error);
            }

            return;
        }

        try
        {
            handler.Handle(message);
        }
        catch (Exception ex)
        {
            // A faulty handler must not take the connection's receive loop down with it.
            Logger.Error("Failed to handle a message. OpCode: " + message.OpCode);
            Logger.Error(ex);
            if (!message.IsExpectingResponse)
                return;
            // Responding can throw as well, and an exception leaving this catch block would reach
            // the transport, so it is only logged.
            try
            {
                message.Respond(ResponseStatus.Error);
            }
            catch (Exception respondError)
            {
                Logger.Error(respondError);
            }
        }
    }

    /// <summary>
    /// Peer is read on each call, so this and the other shorthands follow a reconnect without the
    /// caller doing anything.
    /// </summary>
    public void SendMessage(short opCode) => Peer.SendMessage(opCode);

    public void SendMessage(short opCode, ISerializablePacket packet) => Peer.SendMessage(opCode, packet);

    public void SendMessage(short opCode, ISerializablePacket packet, DeliveryMethod method) =>
        Peer.SendMessage(opCode, packet, method);

    public void SendMessage(short opCode, ISerializablePacket packet, ResponseCallback responseCallback) =>
        Peer.SendMessage(opCode, packet, responseCallback);

    public void SendMessage(short opCode, ISerializablePacket packet, ResponseCallback responseCallback, int timeoutSecs) =>
        Peer.SendMessage(opCode, packet, responseCallback, timeoutSecs);

    public void SendMessage(short opCode, ResponseCallback responseCallback) => Peer.SendMessage(opCode, responseCallback);

    public void SendMessage(short opCode, byte[] data) => Peer.SendMessage(opCode, data);

    public void SendMessage(short opCode, byte[] data, ResponseCallback responseCallback) =>
        Peer.SendMessage(opCode, data, responseCallback);

    public void SendMessage(short opCode, byte[] data, ResponseCallback responseCallback, int timeoutSecs) =>
        Peer.SendMessage(opCode, data, responseCallback, timeoutSecs);

    public void SendMessage(short opCode, string text) => Peer.SendMessage(opCode, text);

    public void SendMessage(short opCode, string text, ResponseCallback responseCallback) =>
        Peer.SendMessage(opCode, text, responseCallback);

    public void SendMessage(short opCode, string text, ResponseCallback responseCallback, int timeoutSecs) =>
        Peer.SendMessage(opCode, text, responseCallback, timeoutSecs);

    public void SendMessage(short opCode, int value) => Peer.SendMessage(opCode, value);

    public void SendMessage(short opCode, int value, ResponseCallback responseCallback) =>
        Peer.SendMessage(opCode, value, responseCallback);

    public void SendMessage(short opCode, int value, ResponseCallback responseCallback, int timeoutSecs) =>
        Peer.SendMessage(opCode, value, responseCallback, timeoutSecs);

    public void SendMessage(IMessage message) => Peer.SendMessage(message);

    public void SendMessage(IMessage message, ResponseCallback responseCallback) => Peer.SendMessage(message, responseCallback);

    public void SendMessage(IMessage message, ResponseCallback responseCallback, int timeoutSecs) =>
        Peer.SendMessage(message, responseCallback, timeoutSecs);

    /// <summary>The client sockets also send bytes, texts and numbers with an explicit delivery method.</summary>
    public void SendMessage(short opCode, byte[] data, DeliveryMethod method) =>
        Peer.SendMessage(MessageHelper.Create(opCode, data), method);

    /// <summary>
    /// Builds the message first, because the peer's overload that takes a delivery method here
    /// works on a finished message.
    /// </summary>
    public void SendMessage(short opCode, string text, DeliveryMethod method) =>
        Peer.SendMessage(MessageHelper.Create(opCode, text), method);

    public void SendMessage(short opCode, int value, DeliveryMethod method) =>
        Peer.SendMessage(MessageHelper.Create(opCode, value), method);
}
