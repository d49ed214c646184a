/*
 * Tests the life of a room on the master: registering, saving options, destroying, and the limits
 * and permissions that guard these steps. Tests act through the game server's OrvRoomsServer or
 * send raw requests to reach states that the API would not produce, then compare the answer with
 * the rooms the master still holds. Settings such as MaxRoomsPerPeer are changed on the master's
 * module before the request they should affect. As answers need frames to arrive, callbacks store
 * their result for a later check.
 */
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Rooms;

public sealed class RoomRegistrationTests : FrameworkTest
{
    private readonly RoomsNetwork _net;

    public RoomRegistrationTests() => _net = new RoomsNetwork();

    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Destroying a room must remove it from the master and from the local controllers and raise
    /// RoomDestroyed once on both sides. The second room stays untouched, which shows that removal
    /// goes by id.
    /// </summary>
    [Fact]
    public void RoomsGetIdsFromZeroAndADestroyedRoomIsGoneOnBothSides()
    {
        var registered = new List<int>();
        var destroyedOnMaster = new List<int>();
        var destroyedLocally = new List<int>();
        _net.Rooms.RoomRegistered += room => registered.Add(room.RoomId);
        _net.Rooms.RoomDestroyed += room => destroyedOnMaster.Add(room.RoomId);
        _net.RoomsServer.RoomDestroyed += controller => destroyedLocally.Add(controller.RoomId);

        var first = _net.Register(new RoomOptions { Name = "First" });
        var second = _net.Register(new RoomOptions { Name = "Second" });
        (bool, string?)? destroyed = null;
        _net.RoomsServer.DestroyRoom(first.RoomId, (ok, error) => destroyed = (ok, error));
        _net.Frames(3);

        Assert.Equal((0, 1), (first.RoomId, second.RoomId));
        Assert.Equal([0, 1], registered);
        Assert.Equal((true, (string?)null), destroyed);
        Assert.Equal([0], destroyedOnMaster);
        Assert.Equal([0], destroyedLocally);
        Assert.Null(_net.Rooms.GetRoom(0));
        Assert.Equal("Second", _net.Rooms.GetRoom(1)!.Options.Name);
        Assert.Same(second, Assert.Single(_net.RoomsServer.GetLocallyCreatedRooms()));
        Assert.Null(_net.RoomsServer.GetRoomController(0));
    }

    /// <summary>
    /// The required level is raised above the one the key grants, 2 against 1, so the refusal comes
    /// from the level and not from a missing key.
    /// </summary>
    [Fact]
    public void APeerBelowThePermissionLevelCannotRegister()
    {
        // The fixture's key grants level 1.
        _net.Rooms.RegisterRoomPermissionLevel = 2;
        string? error = null;

        _net.RoomsServer.RegisterRoom((_, e) => error = e);
        _net.Frames(3);

        Assert.Equal("Insufficient permissions", error);
        Assert.Empty(_net.Rooms.Rooms);
    }

    /// <summary>
    /// A save does not merge. MaxPlayers falls from 4 to 0 because the new options leave it at its
    /// default, and IsPublic stays false although the property says "true", since that property is
    /// applied only at registration.
    /// </summary>
    [Fact]
    public void SavedOptionsReplaceTheOldOnesWholeWithoutRereadingThePublicProperty()
    {
        var room = _net.Register(new RoomOptions { Name = "Old", MaxPlayers = 4 });
        var saved = new RoomOptions { Name = "New", Properties = new() { [OrvDictKeys.IsPublic] = "true" } };
        (bool, string?)? outcome = null;

        room.SaveOptions(saved, (ok, error) => outcome = (ok, error));
        _net.Frames(3);

        Assert.Equal((true, (string?)null), outcome);
        Assert.Same(saved, room.Options);
        var onMaster = _net.Rooms.GetRoom(room.RoomId)!.Options;
        Assert.Equal(("New", 0, false), (onMaster.Name, onMaster.MaxPlayers, onMaster.IsPublic));
    }

    [Fact]
    public void MakingARoomPublicSavesItAndCallsBackAfterwards()
    {
        var room = _net.Register(new RoomOptions());
        var calledBack = false;

        // The callback belongs to the save behind MakePublic, so it needs the frames below to run.
        room.MakePublic(() => calledBack = true);
        _net.Frames(3);

        Assert.True(calledBack);
        Assert.True(_net.Rooms.GetRoom(room.RoomId)!.Options.IsPublic);
    }

    /// <summary>
    /// The flag is set to the opposite of the expected result, so a row passes only if the property
    /// overrides it. Case does not matter, and text that is no boolean, like "yes", makes the room
    /// private even though the flag said public.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("false", false)]
    [InlineData("yes", false)]
    public void ThePublicPropertyDecidesWhetherARoomIsPublic(string value, bool isPublic)
    {
        var room = _net.Register(new RoomOptions { IsPublic = !isPublic, Properties = new() { [OrvDictKeys.IsPublic] = value } });

        Assert.Equal(isPublic, _net.Rooms.GetRoom(room.RoomId)!.Options.IsPublic);
    }

    /// <summary>
    /// Two different refusals are pinned per operation: an unknown room fails even for the game
    /// server, while an existing room turns away a peer that did not create it. The room must
    /// survive, which matters most for the destroy request.
    /// </summary>
    [Theory]
    [InlineData(OrvOpCodes.DestroyRoom)]
    [InlineData(OrvOpCodes.SaveRoomOptions)]
    [InlineData(OrvOpCodes.ValidateRoomAccess)]
    [InlineData(OrvOpCodes.PlayerLeftRoom)]
    public void OnlyTheCreatorMayActOnAnExistingRoom(short opCode)
    {
        var room = _net.Register(new RoomOptions());
        var stranger = _net.Connect();

        var missing = _net.Request(_net.GameServer, opCode, BodyFor(opCode, roomId: 42));
        var foreign = _net.Request(stranger, opCode, BodyFor(opCode, room.RoomId));

        Assert.Equal((ResponseStatus.Failed, "Server does not exist"), missing);
        Assert.Equal((ResponseStatus.Unauthorized, "You're not the creator of the room"), foreign);
        Assert.NotNull(_net.Rooms.GetRoom(room.RoomId));
    }

    [Fact]
    public void AGameServerThatDisconnectsTakesAllItsRoomsWithIt()
    {
        _net.Register(new RoomOptions());
        _net.Register(new RoomOptions());
        // A second game server on its own connection registers room 2. It must outlive the first
        // server's rooms 0 and 1, so the clean-up has to go by connection.
        var otherServer = _net.Connect();
        var other = new OrvRoomsServer(otherServer);
        other.RegisterRoom((_, _) => { });
        _net.Frames(3);
        var destroyed = new List<int>();
        _net.Rooms.RoomDestroyed += room => destroyed.Add(room.RoomId);

        _net.GameServer.Disconnect();
        _net.Frames(2);

        // Sorted because the order in which the rooms are torn down is not part of what is
        // promised.
        Assert.Equal([0, 1], destroyed.Order());
        Assert.Equal([2], _net.Rooms.GetAllRooms().Select(room => room.RoomId));
    }

    [Fact]
    public void AMalformedRegistrationIsAnsweredWithTheServerError()
    {
        // The raw request needs the key presented first. Without it the answer would be
        // "Insufficient permissions", and the truncated body would never be the reason for the
        // refusal.
        ServerPermissionKey.PresentOn(_net.GameServer);
        var answer = _net.Request(_net.GameServer, OrvOpCodes.RegisterRoom, [0, 5, 1]);

        Assert.Equal((ResponseStatus.Error, "Internal Server Error"), answer);
        Assert.Empty(_net.Rooms.Rooms);
    }

    /// <summary>
    /// Sends the request directly on a new connection, without an OrvRoomsServer, so no key is
    /// presented. The body is valid, which leaves the permission as the reason for the refusal.
    /// </summary>
    [Fact]
    public void AConnectionThatPresentedNoKeyCannotRegisterARoom()
    {
        var answer = _net.Request(_net.Connect(), OrvOpCodes.RegisterRoom, new RoomOptions { IsPublic = true }.ToBytes());

        Assert.Equal((ResponseStatus.Unauthorized, "Insufficient permissions"), answer);
        Assert.Empty(_net.Rooms.Rooms);
    }

    /// <summary>
    /// The limit counts rooms that exist now, not registrations made so far: with a limit of 2 the
    /// third is refused, and destroying the first frees a place.
    /// </summary>
    [Fact]
    public void AConnectionHoldsABoundedNumberOfRoomsAndMayRegisterAgainOnceOneWent()
    {
        _net.Rooms.MaxRoomsPerPeer = 2;
        var first = _net.Register(new RoomOptions());
        _net.Register(new RoomOptions());
        string? refusal = null;

        _net.RoomsServer.RegisterRoom(new RoomOptions(), (_, e) => refusal = e);
        _net.Frames(3);
        first.Destroy();
        _net.Frames(3);
        var again = _net.Register(new RoomOptions());

        Assert.Equal("Too many rooms: at most 2 per connection", refusal);
        Assert.NotNull(again);
    }

    /// <summary>
    /// Each row exceeds a limit of 100 in its own way. Name and password do so alone with 101
    /// characters. The property rows hold no single long string and must be summed: 1 + 60 + 3 + 38
    /// = 102, and 20 short entries with 50 characters of keys and 100 of values.
    /// </summary>
    public static TheoryData<string, RoomOptions> LargeOptions => new()
    {
        { "register", new RoomOptions { Name = new string('n', 101) } },
        { "register", new RoomOptions { Properties = new() { ["k"] = new string('v', 60), ["key"] = new string('v', 38) } } },
        { "save", new RoomOptions { Password = new string('p', 101) } },
        { "save", new RoomOptions { Properties = Enumerable.Range(0, 20).ToDictionary(i => "k" + i, _ => "value") } },
    };

    [Theory]
    [MemberData(nameof(LargeOptions))]
    public void OptionsWithMoreTextThanTheLimitAreRefused(string request, RoomOptions options)
    {
        _net.Rooms.MaxRoomOptionsLength = 100;
        // Small enough for the limit just set. It is the target of the save rows, and in the
        // register rows it shows that the refused room was not added.
        var room = _net.Register(new RoomOptions { Name = "Arena" });
        (bool, string?)? outcome = null;

        // Registration yields a controller and saving yields a flag. Turning the controller into a
        // flag lets both kinds of row share one expected outcome.
        if (request == "register")
            _net.RoomsServer.RegisterRoom(options, (c, e) => outcome = (c != null, e));
        else
            room.SaveOptions(options, (ok, e) => outcome = (ok, e));
        _net.Frames(3);

        Assert.Equal((false, "Room options are too large: at most 100 characters"), outcome);
        // One check covers both requests: a second room would break Single, and a save that went
        // through would change the name.
        Assert.Equal("Arena", Assert.Single(_net.Rooms.Rooms).Value.Options.Name);
    }

    /// <summary>
    /// Builds a well-formed body, so a refusal comes from the room or creator check and not from a
    /// failed read. Destroying takes a bare room id, the others a packet. The last arm serves
    /// PlayerLeftRoom but catches any other code too, so a new operation in the theory needs its
    /// own arm.
    /// </summary>
    private static byte[] BodyFor(short opCode, int roomId) => opCode switch
    {
        OrvOpCodes.DestroyRoom => MessageHelper.Create(opCode, roomId).Data,
        OrvOpCodes.SaveRoomOptions => new SaveRoomOptionsPacket { RoomId = roomId }.ToBytes(),
        OrvOpCodes.ValidateRoomAccess => new RoomAccessValidatePacket { RoomId = roomId, Token = "t" }.ToBytes(),
        _ => new PlayerLeftRoomPacket { RoomId = roomId, PeerId = 1 }.ToBytes(),
    };
}
