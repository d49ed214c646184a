using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>
/// The base of every client-side API object: the connection it talks over and the handlers it
/// registered, kept so that they can be moved to another connection.
/// </summary>
public abstract class OrvBaseClient
{
    private readonly Dictionary<short, IPacketHandler> _handlers = new();
    private IClientSocket _connection;

    protected OrvBaseClient(IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        _connection = connection;
    }

    /// <summary>The default connection of this object's operations.</summary>
    public IClientSocket Connection
    {
        get => _connection;
        set => _connection = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Keeps the handler (one per opcode) and registers it on the current connection.</summary>
    public void SetHandler(IPacketHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[handler.OpCode] = handler;
        _connection.SetHandler(handler);
    }

    public void SetHandler(short opCode, IncommingMessageHandler handler) => SetHandler(new PacketHandler(opCode, handler));

    /// <summary>Talks over <paramref name="socket"/> from now on; every kept handler is registered there too.</summary>
    public void ChangeConnection(IClientSocket socket)
    {
        ArgumentNullException.ThrowIfNull(socket);
        _connection = socket;
        foreach (var handler in _handlers.Values)
            socket.SetHandler(handler);
    }
}
