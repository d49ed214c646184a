using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Modules.Spawners;

/// <summary>
/// A master with the spawners module on an in-memory port, with spawners, clients and started
/// processes connected to it as in-memory sockets, all driven by stepping frames. Spawners made
/// here record the master's spawn and kill requests instead of starting processes.
/// </summary>
internal sealed class SpawnersNetwork : IDisposable
{
    public const int Port = 5200;
    public const float Frame = 0.02f;

    private readonly Dictionary<IClientSocket, IPeer> _masterEnds = new();
    private readonly Func<IServerSocket> _serverSockets = Orv.Advanced.ServerSocketFactory;
    private readonly OrvArgs _processArgs = Orv.Args;
    private IPeer? _lastConnected;

    public SpawnersNetwork()
    {
        InMemoryNetwork.Reset();
        Orv.Advanced.ServerSocketFactory = () => new InMemoryServerSocket();
        Orv.Args = new OrvArgs(["HexKnockout"]);
        var master = new GameObject("Master");
        Host = master.AddComponent<ServerBehaviour>();
        Host.LookForModules = false;
        Module = master.AddComponent<SpawnersModule>();
        Host.AddModule(Module);
        Host.PeerConnected += peer => _lastConnected = peer;
        Host.StartServer(Port);
        Assert.True(Host.InitializeModules());
    }

    public ServerBehaviour Host { get; }

    public SpawnersModule Module { get; }

    public static void Frames(int count) => EngineLoop.Step(Frame, count);

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed.</summary>
    public static void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    /// <summary>A new connection to the master, open once this returns.</summary>
    public InMemoryClientSocket Connect()
    {
        var socket = new InMemoryClientSocket();
        socket.Connect("127.0.0.1", Port);
        Frames(2);
        Assert.True(socket.IsConnected);
        _masterEnds[socket] = _lastConnected!;
        return socket;
    }

    public IPeer MasterEnd(IClientSocket socket) => _masterEnds[socket];

    /// <summary>Registers a spawner over a new connection; its requests are recorded, not run.</summary>
    public FakeSpawner AddSpawner(SpawnerOptions? options = null)
    {
        var socket = Connect();
        var server = new OrvSpawnersServer(socket);
        SpawnerController? controller = null;
        string? error = null;
        server.RegisterSpawner(options ?? new SpawnerOptions(), (c, e) => (controller, error) = (c, e));
        Frames(3);
        Assert.True(controller != null, error);
        return new FakeSpawner(socket, server, controller);
    }

    public (SpawnRequestController? Controller, string? Error) RequestSpawn(
        IClientSocket client, string region = "", Dictionary<string, string>? options = null)
    {
        (SpawnRequestController?, string?)? outcome = null;
        new OrvSpawnersClient(client).RequestSpawn(options ?? new Dictionary<string, string>(), region, (c, e) => outcome = (c, e));
        Frames(3);
        return outcome ?? (null, "no answer yet");
    }

    /// <summary>Sends a raw request from <paramref name="socket"/> and returns the answer's status and text.</summary>
    public static (ResponseStatus Status, string Text) Request(IClientSocket socket, short opCode, byte[] body)
    {
        (ResponseStatus, string)? outcome = null;
        socket.SendMessage(opCode, body, (s, m) => outcome = (s, m?.AsString() ?? string.Empty));
        Frames(3);
        return outcome ?? throw new InvalidOperationException("No answer to opcode " + opCode);
    }

    public void Dispose()
    {
        Orv.Advanced.ServerSocketFactory = _serverSockets;
        Orv.Args = _processArgs;
        InMemoryNetwork.Reset();
    }
}
