using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Modules.Lobbies;

/// <summary>
/// A master with the rooms, matchmaker, spawners and lobbies modules on an in-memory port, and
/// players connected to it, all in this process and driven by stepping frames.
/// </summary>
internal sealed class LobbiesNetwork : IDisposable
{
    public const int Port = 5200;
    public const float Frame = 0.05f;

    private readonly Dictionary<IClientSocket, IPeer> _masterEnds = new();
    private readonly Func<IServerSocket> _serverSockets = Orv.Advanced.ServerSocketFactory;
    private IPeer? _lastConnected;

    public LobbiesNetwork(bool demoFactories = true)
    {
        InMemoryNetwork.Reset();
        Orv.Advanced.ServerSocketFactory = () => new InMemoryServerSocket();
        var master = new GameObject("Master");
        Host = master.AddComponent<ServerBehaviour>();
        Host.LookForModules = false;
        Lobbies = master.AddComponent<LobbiesModule>();
        if (demoFactories)
            Lobbies.RegisterDemoFactories = true;
        Rooms = master.AddComponent<RoomsModule>();
        Matchmaker = master.AddComponent<MatchmakerModule>();
        Spawners = master.AddComponent<SpawnersModule>();

        // Registered before the modules it depends on, so the dependency passes decide the order.
        Host.AddModule(Lobbies);
        Host.AddModule(Rooms);
        Host.AddModule(Matchmaker);
        Host.AddModule(Spawners);
        Host.PeerConnected += peer => _lastConnected = peer;
        Host.StartServer(Port);
        Assert.True(Host.InitializeModules());
    }

    public ServerBehaviour Host { get; }

    public LobbiesModule Lobbies { get; }

    public RoomsModule Rooms { get; }

    public MatchmakerModule Matchmaker { get; }

    public SpawnersModule Spawners { get; }

    public static void Frames(int count) => EngineLoop.Step(Frame, count);

    /// <summary>Steps frames of game and real time until <paramref name="seconds"/> have passed.</summary>
    public static void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    public InMemoryClientSocket Connect()
    {
        var socket = new InMemoryClientSocket();
        socket.Connect("127.0.0.1", Port);
        Frames(2);
        Assert.True(socket.IsConnected);
        _masterEnds[socket] = _lastConnected!;
        return socket;
    }

    /// <summary>The master's end of <paramref name="socket"/>'s connection.</summary>
    public IPeer MasterEnd(IClientSocket socket) => _masterEnds[socket];

    /// <summary>A connected player logged in on the master as <paramref name="username"/>.</summary>
    public Player Player(string username)
    {
        var socket = Connect();
        var peer = MasterEnd(socket);
        peer.AddExtension<IUserExtension>(new UserExtension(peer)).Load(new AccountDataQuill { Username = username });
        return new Player(username, socket, new OrvLobbiesClient(socket, new OrvRoomsClient(socket)));
    }

    /// <summary>The lobby the master keeps under <paramref name="lobbyId"/>.</summary>
    public BaseLobby Lobby(int lobbyId) => (BaseLobby)Lobbies.Lobbies[lobbyId];

    public int Create(Player creator, string factory, Dictionary<string, string>? properties = null)
    {
        (int? Id, string? Error)? outcome = null;
        creator.Client.CreateLobby(factory, properties ?? new(), (id, error) => outcome = (id, error));
        Frames(2);
        Assert.True(outcome?.Id != null, outcome?.Error ?? "no answer");
        return outcome!.Value.Id!.Value;
    }

    public JoinedLobby Join(Player player, int lobbyId)
    {
        var (lobby, error) = TryJoin(player, lobbyId);
        Assert.True(lobby != null, error);
        return lobby;
    }

    public (JoinedLobby? Lobby, string? Error) TryJoin(Player player, int lobbyId)
    {
        (JoinedLobby?, string?)? outcome = null;
        player.Client.JoinLobby(lobbyId, (lobby, error) => outcome = (lobby, error));
        Frames(2);
        return outcome ?? (null, "no answer");
    }

    /// <summary>Runs a request that reports success and returns its outcome.</summary>
    public static (bool Ok, string? Error) Succeeds(Action<SuccessCallback> operation)
    {
        (bool, string?)? outcome = null;
        operation((ok, error) => outcome = (ok, error));
        Frames(2);
        return outcome ?? (false, "no answer");
    }

    /// <summary>Sends a raw request and returns the answer's status and text.</summary>
    public static (ResponseStatus Status, string Text) Request(IClientSocket socket, short opCode, byte[] body)
    {
        (ResponseStatus, string)? outcome = null;
        socket.SendMessage(opCode, body, (s, m) => outcome = (s, m?.AsString() ?? string.Empty));
        Frames(2);
        return outcome ?? throw new InvalidOperationException("No answer to opcode " + opCode);
    }

    public void Dispose()
    {
        Orv.Advanced.ServerSocketFactory = _serverSockets;
        InMemoryNetwork.Reset();
    }
}
