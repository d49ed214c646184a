using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>
/// A master cut down to its transport: the framework's WebSocket server socket on the engine loop,
/// answering PeerGuidRequest with 16 bytes as the master host does.
/// </summary>
public sealed class TinyMaster : IServedEndpoint
{
    private readonly ServerSocketWs _socket = new();
    private int _connections;

    public int Connections => Volatile.Read(ref _connections);

    public int Start()
    {
        _socket.Connected += peer =>
        {
            Interlocked.Increment(ref _connections);
            peer.MessageReceived += Answer;
        };
        _socket.Disconnected += _ => Interlocked.Decrement(ref _connections);
        _socket.Listen(0);
        return _socket.Port;
    }

    public void Run(ManualResetEventSlim stop)
    {
        EndpointLoop.Run(stop);
        _socket.Stop();
    }

    private static void Answer(IIncommingMessage message)
    {
        if (message.OpCode == OrvOpCodes.PeerGuidRequest)
            message.Respond(Guid.NewGuid().ToByteArray(), ResponseStatus.Success);
    }
}
