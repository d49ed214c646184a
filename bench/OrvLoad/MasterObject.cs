using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.OrvLoad;

/// <summary>
/// The "Master" object the load runs serve: the host on a WebSocket server socket, the modules
/// added beneath it before it starts, and the count of its open connections.
/// </summary>
public sealed class MasterObject
{
    private readonly GameObject _server;
    private int _connections;

    /// <param name="socket">Makes the host's server socket, with the limits the run wants.</param>
    public MasterObject(Func<ServerSocketWs> socket)
    {
        Orv.Advanced.ServerSocketFactory = socket;
        _server = new GameObject("Master");
        _server.SetActive(false);
        Host = _server.AddComponent<ServerBehaviour>();
    }

    public ServerBehaviour Host { get; }

    /// <summary>Open connections right now; read from any thread.</summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>Adds a module (or any behaviour) on a child object of its own; before <see cref="Start"/>.</summary>
    public T Add<T>(string name)
        where T : Behaviour, new()
    {
        var child = new GameObject(name);
        child.Transform.SetParent(_server.Transform);
        return child.AddComponent<T>();
    }

    /// <summary>Wakes the host and its modules and listens on a port the system picks; returns it.</summary>
    public int Start()
    {
        _server.SetActive(true);
        Host.PeerConnected += _ => Interlocked.Increment(ref _connections);
        Host.PeerDisconnected += _ => Interlocked.Decrement(ref _connections);
        Host.StartServer(0);
        return ((ServerSocketWs)Host.Socket).Port;
    }

    /// <summary>Runs the engine loop until <paramref name="stop"/> is set, then stops the host.</summary>
    public void Run(ManualResetEventSlim stop)
    {
        EndpointLoop.Run(stop);
        Host.StopServer();
    }
}
