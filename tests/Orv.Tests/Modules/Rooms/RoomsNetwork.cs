using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Modules.Rooms;

/// <summary>
/// A master with the rooms and matchmaker modules on an in-memory port, one game server and
/// any number of players connected to it, all in this process and driven by stepping frames.
/// </summary>
internal sealed class RoomsNetwork : IDisposable
{
    public const int Port = 5100;
    public const float Frame = 0.02f;

    private readonly Dictionary<IClientSocket, IPeer> _masterEnds = new();
    private IPeer? _lastConnected;

    public RoomsNetwork(params IServerModule[] extraModules)
    {
        InMemoryNetwork.Reset();
        var master = new GameObject("Master");

        // Tests load the scene whose name the accesses carry; the master must outlive that.
        GameObject.DontDestroyOnLoad(master);
        Host = master.AddComponent<ServerBehaviour>();
        Host.LookForModules = false;
        Rooms = master.AddComponent<RoomsModule>();
        Matchmaker = master.AddComponent<MatchmakerModule>();
        Host.AddModule(Matchmaker);
        Host.AddModule(Rooms);
        foreach (var module in extraModules)
            Host.AddModule(module);
        Host.PeerConnected += peer => _lastConnected = peer;
        Host.StartServer(Port);
        Assert.True(Host.InitializeModules());

        GameServer = Connect();
        RoomsServer = new OrvRoomsServer(GameServer);
    }

    public ServerBehaviour Host { get; }

    public RoomsModule Rooms { get; }

    public MatchmakerModule Matchmaker { get; }

    /// <summary>The game server's connection to the master.</summary>
    public InMemoryClientSocket GameServer { get; }

    public OrvRoomsServer RoomsServer { get; }

    public static void Frames(int count) => EngineLoop.Step(Frame, count);

    /// <summary>Steps frames of game and real time until <paramref name="seconds"/> have passed.</summary>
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

    /// <summary>The master's end of <paramref name="socket"/>'s connection.</summary>
    public IPeer MasterEnd(IClientSocket socket) => _masterEnds[socket];

    /// <summary>Marks the player as logged in on the master under <paramref name="username"/>.</summary>
    public void LogIn(IClientSocket player, string username)
    {
        var peer = MasterEnd(player);
        var user = peer.AddExtension<IUserExtension>(new UserExtension(peer));
        user.Load(new AccountDataQuill { Username = username });
    }

    public RoomController Register(RoomOptions options)
    {
        RoomController? controller = null;
        string? error = null;
        RoomsServer.RegisterRoom(options, (c, e) => (controller, error) = (c, e));
        Frames(3);
        Assert.True(controller != null, error);
        return controller;
    }

    public (RoomAccessPacket? Access, string? Error) RequestAccess(
        IClientSocket player, int roomId, string password = "", int frames = 6)
    {
        (RoomAccessPacket?, string?)? outcome = null;
        new OrvRoomsClient(player).GetAccess(roomId, (a, e) => outcome = (a, e), password);
        Frames(frames);
        return outcome ?? (null, "no answer yet");
    }

    public (UsernameAndPeerIdPacket? Player, string? Error) Validate(RoomController room, string token)
    {
        (UsernameAndPeerIdPacket?, string?)? outcome = null;
        room.ValidateAccess(token, (p, e) => outcome = (p, e));
        Frames(3);
        return outcome ?? (null, "no answer yet");
    }

    /// <summary>Sends a raw request from <paramref name="socket"/> and returns the answer's status and text.</summary>
    public (ResponseStatus Status, string Text) Request(IClientSocket socket, short opCode, byte[] body, int frames = 3)
    {
        (ResponseStatus, string)? outcome = null;
        socket.SendMessage(opCode, body, (s, m) => outcome = (s, m?.AsString() ?? string.Empty));
        Frames(frames);
        return outcome ?? throw new InvalidOperationException("No answer to opcode " + opCode);
    }

    public void Dispose()
    {
        InMemoryNetwork.Reset();
    }
}
