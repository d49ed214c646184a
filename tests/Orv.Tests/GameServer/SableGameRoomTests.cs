/*
 * Runs a game room and its master together through GameRoomNetwork and checks what the room
 * registers, whom it admits and when it drops a connection. The tests make the room first and
 * start the server second, because the room's registration is read only after that start. Clients
 * then either join fully or connect and send a token by hand, and stepping frames carries their
 * messages across. Launch arguments and the spawn task are static state, so a test that needs them
 * sets them before it makes the room.
 */
using HexKnockout.Framework.GameServer;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.GameServer;

public sealed class SableGameRoomTests : FrameworkTest
{
    private readonly GameRoomNetwork _net;

    public SableGameRoomTests() => _net = new GameRoomNetwork();

    public override void Dispose()
    {
        // The network goes first, while what the base class set up still stands.
        _net.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ASpawnedRoomTakesItsTasksPropertiesAndFinalizesWithItsRoomId()
    {
        var properties = new Dictionary<string, string>
        {
            [OrvDictKeys.MaxPlayers] = "8",
            [OrvDictKeys.RoomName] = "Friday",
            ["magicProperty"] = "x",
        };
        // The controller is a static member, so it must be in place before the server starts and
        // the room registers. Its text values become typed options: "8" is read back as the number
        // 8.
        SableGameRoom.SpawnTaskController = new SpawnTaskController(4, properties, _net.Master.GameServer);
        var room = _net.MakeRoom<InspectedRoom>();

        _net.StartServer();

        Assert.True(room.IsRoomRegistered);
        var registered = _net.Master.Rooms.GetRoom(room.Controller!.RoomId)!.Options;
        Assert.Equal((8, "Friday", _net.Server.NetworkPort, "127.0.0.1"), (registered.MaxPlayers, registered.Name, registered.RoomPort, registered.RoomIp));
        Assert.Equal("x", registered.Properties!["magicProperty"]);
        // The task gave no map name, so this value comes from the room itself and shows that the
        // task's properties are merged with the room's own rather than replacing them.
        Assert.Equal("Amazing Map", registered.Properties[OrvDictKeys.MapName]);
        Assert.Equal(room.Controller.RoomId.ToString(System.Globalization.CultureInfo.InvariantCulture), room.FinalizationData[OrvDictKeys.RoomId]);
    }

    [Theory]
    [InlineData(new[] { "HexKnockout" }, true, "127.0.0.1")]
    [InlineData(new[] { "HexKnockout", "-orvLobbyId", "3" }, false, "127.0.0.1")]
    [InlineData(new[] { "HexKnockout", "-orvMachineIp", "10.1.2.3" }, true, "10.1.2.3")]
    public void LaunchOptionsDecideWhetherTheRoomIsOpenAndWhereItIs(string[] arguments, bool open, string address)
    {
        // Set before the room is made, so that the room sees these arguments. A lobby id closes
        // the room to both public listing and access requests, while a machine address changes
        // only where the room says it is.
        Orv.Args = new OrvArgs(arguments);
        _net.MakeRoom();

        _net.StartServer();

        var registered = _net.Master.Rooms.GetRoom(_net.Room!.Controller!.RoomId)!.Options;
        Assert.Equal((open, open, address), (registered.IsPublic, registered.AllowUsersRequestAccess, registered.RoomIp));
    }

    [Fact]
    public void AdmittedPlayersAreInAllThreeMapsAndOnlyTheOneWhoLeftIsReported()
    {
        _net.MakeRoom();
        _net.StartServer();
        var ann = _net.Join("Ann");
        _net.Join("Bea");
        var room = _net.Room!;
        var left = new List<string>();
        room.PlayerLeft += player => left.Add(player.Username);
        var registered = _net.Master.Rooms.GetRoom(room.Controller!.RoomId)!;
        Assert.Equal(2, registered.OnlineCount);
        Assert.Equal(2, _net.Server.PlayerCount);
        Assert.Equal(2, room.PlayersByPeerId.Count);
        Assert.Equal(2, room.PlayersByConnectionId.Count);

        ann.StopClient();
        // The drop has to travel from the client to the server and on to the master's count, which
        // takes a few frames.
        _net.Frames(6);

        Assert.Equal(["Ann"], left);
        Assert.Equal(["Bea"], room.GetPlayers().Keys);
        Assert.Single(room.PlayersByPeerId);
        Assert.Single(room.PlayersByConnectionId);
        Assert.Equal(1, registered.OnlineCount);
    }

    [Fact]
    public void ATokenTheMasterDoesNotHoldDropsTheConnectionAndNothingIsReported()
    {
        _net.MakeRoom();
        _net.StartServer();
        var client = _net.Connect();

        // A well-formed token that the master never issued, so the refusal comes from the master's
        // check and not from the shape of the text.
        client.ClientConnection!.Send(SableGameRoom.AccessMsgType, Guid.NewGuid().ToString());
        _net.StepUntil(() => !client.IsClientActive);

        Assert.Empty(_net.Room!.GetPlayers());
        Assert.Equal(0, _net.Server.PlayerCount);
        Assert.Contains(Log.Errors, line => line.Text.StartsWith("Failed to confirm access token:", StringComparison.Ordinal));
    }

    [Fact]
    public void ATokenAdmitsOneConnectionOnly()
    {
        _net.MakeRoom();
        _net.StartServer();
        var access = _net.Access("Ann");
        var first = _net.Connect();
        var second = _net.Connect();

        first.ClientConnection!.Send(SableGameRoom.AccessMsgType, access.Token);
        second.ClientConnection!.Send(SableGameRoom.AccessMsgType, access.Token);
        _net.StepUntil(() => !second.IsClientActive);
        // Extra frames after the second connection is gone, so that a late drop of the first one
        // would show up in the assertions.
        _net.Frames(10);

        Assert.True(first.IsClientConnected);
        Assert.Single(_net.Room!.GetPlayers());
        Assert.Equal(1, _net.Server.PlayerCount);
    }

    [Fact]
    public void AConnectionWithoutAConfirmedTokenSeesNothingAndIsDroppedAfterItsTime()
    {
        _net.MakeRoom();
        _net.StartServer();
        var silent = _net.Connect();
        var admitted = _net.Join("Ann");

        // 4.5 / 0.02 gives 225 frames, and the 50 further down bring the total to 275, or 5.5
        // seconds. The silent connection must outlive the first stretch and be gone after the
        // second, while Ann, who was admitted, stays.
        _net.Frames((int)(4.5f / 0.02f));
        Assert.True(silent.IsClientConnected);
        Assert.Equal(1, _net.Server.PlayerCount);
        // A connection is not counted as a player and receives no spawned objects until its token
        // is confirmed.
        Assert.Equal(0, _net.ObjectsHeldBy(silent));
        Assert.Equal(1, _net.ObjectsHeldBy(admitted));

        _net.Frames((int)(1f / 0.02f));
        Assert.False(silent.IsClientActive);
        Assert.True(admitted.IsClientConnected);
    }

    private sealed class InspectedRoom : SableGameRoom
    {
        /// <summary>
        /// Opens the inherited finalization data to the tests. It is built anew on each read, so it
        /// has to be read after registration for the room id to be there.
        /// </summary>
        public Dictionary<string, string> FinalizationData => CreateSpawnFinalizationData();
    }
}
