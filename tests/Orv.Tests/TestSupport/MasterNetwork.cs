using HexKnockout.Engine;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using Microsoft.Extensions.Configuration;

namespace HexKnockout.Framework.Tests.TestSupport;

/// <summary>
/// A master host on an in-memory port and the connections made to it, all in this process and
/// driven by stepping frames of one length. A module fixture adds its modules to
/// <see cref="Master"/> and hands them to <see cref="Start"/>.
/// </summary>
internal abstract class MasterNetwork : IDisposable
{
    /// <summary>The permission key the master accepts and that this process's spawners and game servers present.</summary>
    public const string PermissionKey = "test-permission-key";

    private readonly IConfiguration _configuration = OrvSettings.Configuration;
    private readonly Dictionary<IClientSocket, IPeer> _masterEnds = new();
    private readonly Func<IServerSocket> _serverSockets = Orv.Advanced.ServerSocketFactory;
    private readonly OrvArgs _processArgs = Orv.Args;
    private readonly int _port;
    private IPeer? _lastConnected;

    /// <param name="answerFrames">Frames a request is given for its answer to come back.</param>
    protected MasterNetwork(int port, float frame, int answerFrames)
    {
        InMemoryNetwork.Reset();
        Orv.Advanced.ServerSocketFactory = () => new InMemoryServerSocket();
        Orv.Args = new OrvArgs(["HexKnockout"]);
        _port = port;
        Frame = frame;
        AnswerFrames = answerFrames;
        Master = new GameObject("Master");
        Host = Master.AddComponent<ServerBehaviour>();
        Host.LookForModules = false;
        Host.Permissions.Add(new PermissionEntry { Key = PermissionKey, PermissionLevel = 1 });
        OrvSettings.Configuration = new ConfigurationBuilder()
            .AddConfiguration(_configuration)
            .AddInMemoryCollection(new Dictionary<string, string?> { ["ServerPermissionKey:Key"] = PermissionKey })
            .Build();
    }

    public ServerBehaviour Host { get; }

    /// <summary>Seconds of game and real time one frame steps.</summary>
    public float Frame { get; }

    protected GameObject Master { get; }

    protected int AnswerFrames { get; }

    public void Frames(int count) => EngineLoop.Step(Frame, count);

    /// <summary>Steps frames until <paramref name="seconds"/> have passed.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    /// <summary>A new connection to the master, open once this returns.</summary>
    public InMemoryClientSocket Connect()
    {
        var socket = new InMemoryClientSocket();
        socket.Connect("127.0.0.1", _port);
        Frames(2);
        Assert.True(socket.IsConnected);
        _masterEnds[socket] = _lastConnected!;
        return socket;
    }

    /// <summary>The master's end of <paramref name="socket"/>'s connection.</summary>
    public IPeer MasterEnd(IClientSocket socket) => _masterEnds[socket];

    /// <summary>Sends a raw request from <paramref name="socket"/> and returns the answer's status and text.</summary>
    public (ResponseStatus Status, string Text) Request(IClientSocket socket, short opCode, byte[] body, int? frames = null)
    {
        (ResponseStatus, string)? outcome = null;
        socket.SendMessage(opCode, body, (s, m) => outcome = (s, m?.AsString() ?? string.Empty));
        Frames(frames ?? AnswerFrames);
        return outcome ?? throw new InvalidOperationException("No answer to opcode " + opCode);
    }

    public void Dispose()
    {
        Orv.Advanced.ServerSocketFactory = _serverSockets;
        Orv.Args = _processArgs;
        OrvSettings.Configuration = _configuration;
        InMemoryNetwork.Reset();
    }

    /// <summary>Registers <paramref name="modules"/> in this order, which the dependency passes follow, then listens and initialises them.</summary>
    protected void Start(params IServerModule[] modules)
    {
        foreach (var module in modules)
            Host.AddModule(module);
        Host.PeerConnected += peer => _lastConnected = peer;
        Host.StartServer(_port);
        Assert.True(Host.InitializeModules());
    }
}
