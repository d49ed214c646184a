namespace HexKnockout.Engine.Networking.Transport;

/// <summary>
/// What the layer needs from a transport: a listening or a connecting end, one reliable ordered
/// channel and one sequenced channel, and events drained on the main thread by <see cref="Poll"/>.
/// Connections are the transport's own handles; the layer gives them its own ids.
/// </summary>
internal interface INetTransport
{
    /// <summary>The port actually listened on, 0 for a client.</summary>
    int LocalPort { get; }

    /// <summary>Listens on <paramref name="port"/> (0 for any free one); false when the port cannot be had.</summary>
    bool Listen(int port);

    /// <summary>Starts connecting; the handle is reported connected or disconnected by a later poll.</summary>
    int Connect(string address, int port);

    /// <summary>The other end of a connection as the log names it.</summary>
    string Describe(int handle);

    void Send(int handle, ReadOnlySpan<byte> data, bool sequenced);

    /// <summary>Closes a connection; the transport reports nothing more about it.</summary>
    void Disconnect(int handle);

    void Poll(ITransportListener listener);

    /// <summary>Closes everything without reporting.</summary>
    void Stop();
}
