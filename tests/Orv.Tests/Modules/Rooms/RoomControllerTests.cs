/*
 * Tests the game server's side of a room: how its controller answers access checks from the
 * master, how it copes with slow or failing providers, and which connection and options it keeps.
 * Most tests register a room through RoomsNetwork, replace or use its access provider, let a
 * player ask for an access and pump frames until the outcome arrives. The last test uses an
 * unconnected socket instead and needs no frames.
 */
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Rooms;

public sealed class RoomControllerTests : FrameworkTest
{
    private readonly RoomsNetwork _net;

    public RoomControllerTests() => _net = new RoomsNetwork();

    public override void Dispose()
    {
        // The logger is static and one test lowers its level to Trace, so the level is put back
        // here to keep it from leaking into later tests.
        RoomController.Logger.LogLevel = LogLevel.Warn;
        _net.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AProviderThatNeverAnswersIsCutOffOnceAfterTheTimeOut()
    {
        // With Trace on, the level cannot filter out a "gave address" line, so its absence at the
        // end shows that the late answer was really dropped.
        RoomController.Logger.LogLevel = LogLevel.Trace;
        var room = _net.Register(new RoomOptions());
        var held = new List<RoomAccessProviderCallback>();
        room.SetAccessProvider((_, giveAccess) => held.Add(giveAccess));
        var player = _net.Connect();
        var outcomes = new List<(RoomAccessPacket?, string?)>();

        new OrvRoomsClient(player).GetAccess(room.RoomId, (a, e) => outcomes.Add((a, e)));
        // The waits bracket the 3 second time-out: nothing may arrive by 2.8 seconds, and the
        // answer must be there by 3.2.
        _net.Seconds(2.8f);
        Assert.Empty(outcomes);
        _net.Seconds(0.4f);

        Assert.Equal([(null, "Timed out")], outcomes);
        var error = Assert.Single(Log.Errors);
        Assert.Equal("Access provider took longer than 3 seconds to provide access. If it's intended, increase the threshold at " +
            "Orv.Server.Rooms.AccessProviderTimeout", error.Text);

        // Answers through the held callback after the time-out. The player must not receive a
        // second outcome.
        room.DefaultAccessProvider(new UsernameAndPeerIdPacket(), Assert.Single(held));
        _net.Frames(3);

        Assert.DoesNotContain(Log.Lines, line => line.Text.StartsWith("Room controller gave address", StringComparison.Ordinal));
        Assert.Single(outcomes);
    }

    /// <summary>
    /// If the provider answers before it throws, the player keeps that access; if not, the failure
    /// itself produces the answer. Either way the exception is logged as an error.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AProviderThatThrowsIsAnsweredOnceAndNotReportedAsSlow(bool givesFirst, bool gotAccess)
    {
        var room = _net.Register(new RoomOptions());
        room.SetAccessProvider((requester, giveAccess) =>
        {
            if (givesFirst)
                room.DefaultAccessProvider(requester, giveAccess);
            throw new InvalidOperationException("provider fault");
        });
        var outcomes = new List<(RoomAccessPacket?, string?)>();

        new OrvRoomsClient(_net.Connect()).GetAccess(room.RoomId, (a, e) => outcomes.Add((a, e)));
        // Waits past the 3 second time-out, so a timer left running after the exception would show
        // up as a second outcome or a "took longer" line.
        _net.Seconds(4f);

        Assert.Equal(gotAccess, Assert.Single(outcomes).Item1 != null);
        Assert.DoesNotContain(Log.Lines, line => line.Text.StartsWith("Access provider took longer", StringComparison.Ordinal));
        Assert.Contains(Log.Errors, line => line.Text == "The access provider of room " + room.RoomId + " failed");
    }

    [Fact]
    public void ACheckForARoomThisProcessDidNotRegisterIsNotHandled()
    {
        _net.Register(new RoomOptions());
        (ResponseStatus, string?)? answer = null;

        // Sent from the master's end of the connection, bypassing the rooms module, which lets the
        // test name a room id that the master never assigned. A room is registered first, so the
        // lookup fails on the id and not for want of rooms.
        _net.MasterEnd(_net.GameServer).SendMessage(OrvOpCodes.ProvideRoomAccessCheck,
            new RoomAccessProvideCheckPacket { RoomId = 99, PeerId = 1 }, (s, m) => answer = (s, m?.AsString()));
        _net.Frames(3);

        Assert.Equal((ResponseStatus.NotHandled, "There's no room controller with room id 99"), answer);
    }

    /// <summary>
    /// Both rooms share one connection to the master, so an access check must be matched to its
    /// controller by room id. The differing ports reveal a mix-up.
    /// </summary>
    [Fact]
    public void EachRoomOfOneProcessHandsOutItsOwnAddress()
    {
        var first = _net.Register(new RoomOptions { RoomPort = 1500 });
        var second = _net.Register(new RoomOptions { RoomPort = 1501 });

        var toFirst = _net.RequestAccess(_net.Connect(), first.RoomId).Access!;
        var toSecond = _net.RequestAccess(_net.Connect(), second.RoomId).Access!;

        Assert.Equal((first.RoomId, 1500), (toFirst.RoomId, toFirst.RoomPort));
        Assert.Equal((second.RoomId, 1501), (toSecond.RoomId, toSecond.RoomPort));
    }

    [Fact]
    public void ARoomRegisteredOverAnotherConnectionIsServedOnThatConnection()
    {
        RoomController? room = null;

        // Registers through the global Orv.Server.Rooms but passes the connection explicitly. The
        // controller must keep that connection, and access checks arriving on it must be served.
        Orv.Server.Rooms.RegisterRoom(new RoomOptions { RoomPort = 1502 }, (c, _) => room = c, _net.GameServer);
        _net.Frames(3);

        Assert.Same(_net.GameServer, room!.Connection);
        Assert.Equal(1502, _net.RequestAccess(_net.Connect(), room.RoomId).Access!.RoomPort);
    }

    [Fact]
    public void FailedSaveKeepsTheControllersOptions()
    {
        var options = new RoomOptions { Name = "Kept" };
        var room = _net.Register(options);
        // Destroying the room on the master while the test still holds the controller makes the
        // following save fail. The controller may adopt new options only after the master accepts
        // them, so it must still hold the same instance.
        _net.RoomsServer.DestroyRoom(room.RoomId, (_, _) => { });
        _net.Frames(3);
        (bool, string?)? outcome = null;

        room.SaveOptions(new RoomOptions { Name = "Lost" }, (ok, error) => outcome = (ok, error));
        _net.Frames(3);

        Assert.Equal((false, "Server does not exist"), outcome);
        Assert.Same(options, room.Options);
    }

    /// <summary>
    /// The callbacks run inside the calls, since no frame is pumped here. NotifyPlayerLeft differs
    /// from the others: it reports false with no error text.
    /// </summary>
    [Fact]
    public void WithoutAConnectionEveryOperationCallsBackAtOnce()
    {
        var rooms = new OrvRoomsServer(new InMemoryClientSocket());
        var errors = new List<string?>();
        (bool, string?)? playerLeft = null;

        rooms.RegisterRoom((_, e) => errors.Add(e));
        rooms.DestroyRoom(0, (_, e) => errors.Add(e));
        rooms.ValidateAccess(0, "t", (_, e) => errors.Add(e));
        rooms.SaveOptions(0, new RoomOptions(), (_, e) => errors.Add(e));
        rooms.NotifyPlayerLeft(0, 1, (ok, e) => playerLeft = (ok, e));

        Assert.Equal(["Not connected", "Not connected", "Not connected", "Not connected"], errors);
        Assert.Equal((false, (string?)null), playerLeft);
    }
}
