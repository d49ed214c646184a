using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Rooms;

/// <summary>
/// A master with the rooms and matchmaker modules on an in-memory port, one game server and
/// any number of players connected to it.
/// </summary>
internal sealed class RoomsNetwork : MasterNetwork
{
    public const int Port = 5100;

    public RoomsNetwork(params IServerModule[] extraModules)
        : base(Port, frame: 0.02f, answerFrames: 3)
    {
        // Tests load the scene whose name the accesses carry; the master must outlive that.
        GameObject.DontDestroyOnLoad(Master);
        Rooms = Master.AddComponent<RoomsModule>();
        Matchmaker = Master.AddComponent<MatchmakerModule>();
        Start([Matchmaker, Rooms, .. extraModules]);

        GameServer = Connect();
        RoomsServer = new OrvRoomsServer(GameServer);
    }

    public RoomsModule Rooms { get; }

    public MatchmakerModule Matchmaker { get; }

    /// <summary>The game server's connection to the master.</summary>
    public InMemoryClientSocket GameServer { get; }

    public OrvRoomsServer RoomsServer { get; }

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
        Frames(AnswerFrames);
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
        Frames(AnswerFrames);
        return outcome ?? (null, "no answer yet");
    }
}
