using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.OrvLoad;

/// <summary>
/// The master's host on the WebSocket server socket with the auth module beneath it: requests go
/// through the same dispatch and built-in handlers, and guest log-ins through the same module, as
/// on a running master.
/// </summary>
public sealed class HostMaster : IServedEndpoint
{
    private ServerBehaviour? _host;
    private int _connections;

    public int Connections => Volatile.Read(ref _connections);

    public int Start()
    {
        // As the master's own process does, before its first socket.
        SocketCompletions.RunInline();

        // Every load connection comes from loopback, and the run bounds them itself.
        Orv.Advanced.ServerSocketFactory = () => new ServerSocketWs { MaxConnectionsPerAddress = int.MaxValue, MaxConnections = int.MaxValue, MaxPendingConnections = int.MaxValue };
        var server = new GameObject("Master");
        server.SetActive(false);
        _host = server.AddComponent<ServerBehaviour>();
        var auth = new GameObject("Auth");
        auth.Transform.SetParent(server.Transform);
        auth.AddComponent<AuthModule>();
        server.SetActive(true);

        _host.PeerConnected += _ => Interlocked.Increment(ref _connections);
        _host.PeerDisconnected += _ => Interlocked.Decrement(ref _connections);
        _host.StartServer(0);
        return ((ServerSocketWs)_host.Socket).Port;
    }

    public void Run(ManualResetEventSlim stop)
    {
        EndpointLoop.Run(stop);
        _host?.StopServer();
    }
}
