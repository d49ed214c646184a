/*
 * Checks when a terminator quits the application: no registration, no first player, the last
 * player gone, an empty room at an interval check, or a lost master connection. The constructor
 * supplies a spawn code, without which the terminator removes itself. Tests build the room and
 * terminator through one helper, move time forward and then read Application.IsQuitting and the
 * logged errors.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.GameServer;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.GameServer;

public sealed class SableGameTerminatorTests : FrameworkTest
{
    private const string NoFirstPlayer = "Terminated game server because first player didn't show up";
    private const string EmptyAtCheck = "Terminating game server because it's empty at the time of an interval check.";
    private const string NoConnection = "Terminating game server, no connection";

    private readonly GameRoomNetwork _net;

    public SableGameTerminatorTests()
    {
        _net = new GameRoomNetwork();
        Orv.Args = new OrvArgs(["HexKnockout", "-orvSpawnCode", "ab12cd"]);
    }

    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(false, 14.9f, false)]
    [InlineData(false, 15.1f, true)]
    [InlineData(true, 24.9f, false)]
    [InlineData(true, 25.1f, true)]
    public void AnUnregisteredRoomEndsAtFifteenSecondsAndAnEmptyOneAtTwentyFive(bool registered, float seconds, bool quits)
    {
        // The rows sit 0.1 seconds on either side of the two limits, 15 seconds for a room that
        // never registered and 25 for a registered one nobody joined.
        var terminator = Terminator(registered);

        _net.Master.Seconds(seconds);

        Assert.Equal(quits, Application.IsQuitting);
        // Only the registered room logs this text; the unregistered one at 15.1 seconds quits
        // without it.
        Assert.Equal(quits && registered, Log.Errors.Any(line => line.Text == NoFirstPlayer));
        Assert.NotNull(terminator);
    }

    [Fact]
    public void TheLastPlayerLeavingEndsTheServerAtOnce()
    {
        Terminator(registered: true);
        var ann = _net.Join("Ann");
        var bea = _net.Join("Bea");
        _net.Master.Seconds(30f);

        ann.StopClient();
        _net.Frames(6);
        Assert.False(Application.IsQuitting);
        bea.StopClient();
        _net.Frames(6);

        Assert.True(Application.IsQuitting);
        Assert.DoesNotContain(Log.Errors, line => line.Logger == nameof(SableGameTerminator));
    }

    [Fact]
    public void AnIntervalCheckThatFindsTheRoomEmptyEndsTheServer()
    {
        // With the quit on the last departure turned off, only the interval check is left to end
        // the server. The room is still up after 50 seconds although it is empty, and the next 11
        // seconds take it past the check.
        Terminator(registered: true).TerminateWhenLastPlayerQuits = false;
        _net.Join("Ann").StopClient();
        _net.Master.Seconds(50f);
        Assert.False(Application.IsQuitting);

        _net.Master.Seconds(11f);

        Assert.True(Application.IsQuitting);
        Assert.Contains(Log.Errors, line => line.Text == EmptyAtCheck);
    }

    [Theory]
    [InlineData(5.9f, false)]
    [InlineData(6.1f, true)]
    public void ALostMasterConnectionEndsTheServerAtTheFirstCheckSixSecondsIn(float seconds, bool quits)
    {
        // Stops the room from quitting by itself on the lost connection, so that the quit can only
        // be the terminator's.
        Terminator(registered: true).Room!.QuitAppIfDisconnected = false;
        _net.Master.GameServer.Disconnect();

        _net.Master.Seconds(seconds);

        Assert.Equal(quits, Application.IsQuitting);
        Assert.Equal(quits, Log.Errors.Any(line => line.Text == NoConnection));
    }

    [Fact]
    public void AProcessNotStartedByASpawnerKeepsRunning()
    {
        Orv.Args = new OrvArgs(["HexKnockout"]);
        var terminator = Terminator(registered: true);

        // Longer than the waits after which the other tests see a quit.
        _net.Master.Seconds(70f);

        Assert.True(terminator.IsDestroyed);
        Assert.False(Application.IsQuitting);
    }

    /// <summary>
    /// Without registration the server is never started. Room is assigned after AddComponent but
    /// before any time is stepped, so the terminator cannot count on it while it is being added.
    /// </summary>
    private SableGameTerminator Terminator(bool registered)
    {
        var room = _net.MakeRoom();
        if (registered)
            _net.StartServer();
        var terminator = new GameObject("Terminator").AddComponent<SableGameTerminator>();
        terminator.Room = room;
        return terminator;
    }
}
