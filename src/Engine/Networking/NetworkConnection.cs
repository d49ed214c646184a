using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking;

/// <summary>
/// One connection of the network layer: on a server, one per client; on a client, the one to its
/// server (<see cref="NetworkManager.ClientConnection"/>). Ids come from the layer's own counter,
/// start at 1 and are never reused within a run.
/// </summary>
public sealed class NetworkConnection
{
    private static int _lastId;

    internal NetworkConnection(NetworkManager manager, int handle, string address)
    {
        Manager = manager;
        Handle = handle;
        Address = address;
        ConnectionId = Interlocked.Increment(ref _lastId);
    }

    /// <summary>This connection's id, unique within the run.</summary>
    public int ConnectionId { get; }

    /// <summary>The other end as the transport names it.</summary>
    public string Address { get; }

    /// <summary>True from the transport's connect until the connection drops or is closed.</summary>
    public bool IsConnected { get; internal set; } = true;

    /// <summary>The layer's handshake is done: the connection sees objects and may send messages.</summary>
    public bool IsReady { get; internal set; }

    /// <summary>On a server, whether the connection is sent the networked objects and their changes.</summary>
    public bool SeesObjects { get; internal set; } = true;

    /// <summary>On a server, this connection's player object; null before it has one.</summary>
    public NetworkIdentity? PlayerIdentity { get; internal set; }

    /// <summary>Bytes the layer handed to the transport for this connection.</summary>
    public long BytesSent { get; internal set; }

    /// <summary>Bytes the transport delivered from this connection.</summary>
    public long BytesReceived { get; internal set; }

    /// <summary>Packets the layer handed to the transport for this connection.</summary>
    public long PacketsSent { get; internal set; }

    internal NetworkManager Manager { get; }

    internal int Handle { get; }

    /// <summary>Channel 0: everything but poses, in order; sent once at the end of the frame.</summary>
    internal NetWriter Reliable { get; } = new();

    /// <summary>Poses for the sequenced channel, sent once at the end of the frame.</summary>
    internal NetWriter Poses { get; } = new();

    /// <summary>Poses to go out at the end of the frame.</summary>
    internal List<PoseEntry> PendingPoses { get; } = new();

    internal float HandshakeSeconds { get; set; }

    /// <summary>
    /// Sends <paramref name="text"/> as a message of <paramref name="messageType"/>, reliably and
    /// in order with everything else on channel 0; the other end's handler for that type gets it.
    /// </summary>
    public void Send(short messageType, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Manager.SendText(this, messageType, text);
    }

    /// <summary>Closes the connection; on a server its player object is destroyed everywhere.</summary>
    public void Disconnect() => Manager.CloseConnection(this);

    public override string ToString() => $"connection {ConnectionId} ({Address})";
}
