using System.Net;

namespace HexKnockout.Framework.Net;

/// <summary>
/// The transport-independent part of a peer: request ids and their callbacks, time-outs on the
/// timer's whole-second tick, properties, extensions and the process-wide peer id. A transport
/// supplies the connection state, the sending of envelopes and the disconnect, feeds received
/// envelopes to <see cref="HandleDataReceived"/> and reports a lost connection with
/// <see cref="NotifyDisconnectEvent"/>.
/// </summary>
public abstract partial class BasePeer : IPeer, IDisposable
{
    /// <summary>Seconds a request waits for its answer when the caller names no time-out.</summary>
    public const int DefaultTimeoutSecs = 60;

    private static readonly object _idGenerationLock = new();
    private static int _peerIdGenerator;

    private readonly Dictionary<int, object> _data = new();
    private readonly Dictionary<Type, object> _extensions = new();
    private int _id = -1;
    private volatile bool _disposed;

    protected BasePeer()
    {
        _timeoutMessage = new IncommingMessage(OrvOpCodes.Error, "Time out".ToBytes(), this)
        {
            Status = ResponseStatus.Timeout,
        };
        PeerTimeouts.Attach();
    }

    public virtual event PeerActionHandler? Disconnected;

    public virtual event IncommingMessageHandler? MessageReceived;

    public virtual event IncommingMessageHandler? OnMessage
    {
        add => MessageReceived += value;
        remove => MessageReceived -= value;
    }

    /// <summary>Unique within the process; given in the order peers' ids are first read, from 0.</summary>
    public virtual int Id
    {
        get
        {
            if (_id < 0)
            {
                lock (_idGenerationLock)
                {
                    if (_id < 0)
                        _id = _peerIdGenerator++;
                }
            }

            return _id;
        }
    }

    public virtual IPeer Peer => this;

    public abstract bool IsConnected { get; }

    /// <summary>None unless the transport knows where the connection comes from.</summary>
    public virtual IPAddress? RemoteAddress => null;

    public virtual void SetProperty(int id, object value) => _data[id] = value;

    public virtual object? GetProperty(int id) => _data.GetValueOrDefault(id);

    public virtual object GetProperty(int id, object defaultValue) =>
        _data.TryGetValue(id, out var value) ? value : defaultValue;

    /// <summary>Stores <paramref name="extension"/> under <typeparamref name="T"/>, replacing an earlier one.</summary>
    public virtual T AddExtension<T>(T extension)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(extension);
        _extensions[typeof(T)] = extension;
        return extension;
    }

    public virtual T? GetExtension<T>()
        where T : class => _extensions.TryGetValue(typeof(T), out var extension) ? (T)extension : null;

    public virtual bool HasExtension<T>()
        where T : class => _extensions.ContainsKey(typeof(T));

    /// <summary>Stops the time-outs; requests still waiting are never called back after this.</summary>
    public virtual void Dispose()
    {
        _disposed = true;
        PeerTimeouts.Forget(this);
        GC.SuppressFinalize(this);
    }

    public abstract void SendMessage(IMessage message, DeliveryMethod deliveryMethod);

    public abstract void Disconnect(string reason);

    /// <summary>Called by the transport, on the main thread, once the connection is gone.</summary>
    public void NotifyDisconnectEvent() => Disconnected?.Invoke(this);

    /// <summary>Raises <see cref="MessageReceived"/> with a message that is not an answer.</summary>
    public virtual void HandleMessage(IIncommingMessage message) => MessageReceived?.Invoke(message);
}
