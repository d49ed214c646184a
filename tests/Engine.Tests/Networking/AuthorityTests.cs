/*
 * Pins who may send commands and calls over the network layer, and in what order variables, hooks
 * and calls arrive. StartMatch yields a server and two clients, each a manager in this same
 * process with its own copies of the pawns and the referee. A test acts on one manager's copy,
 * steps the frames so that messages can travel, then reads the logs and fields of the other
 * copies. Commands run on the server, calls run on clients, and a copy's Log shows what ran there.
 */
namespace HexKnockout.Engine.Tests.Networking;

public sealed class AuthorityTests : EngineTest
{
    /// <summary>Who sends what on which object, and where it runs; "" runs nowhere and the log says why.</summary>
    [Theory]
    [InlineData("owner client", "command", "own player", "server", null)]
    [InlineData("other client", "command", "own player", "", "Warning: Network server: command CmdSetIsDead on Player (net id 2) from connection")]
    [InlineData("owner client", "command", "scene object", "", "Warning: Network server: command CmdPoke on Referee (net id 1) from connection")]
    [InlineData("server", "command", "own player", "", "Error: Command CmdSetIsDead on Player (Pawn) dropped: this process is not a connected client")]
    [InlineData("stopped client", "command", "own player", "", "Error: Command CmdSetIsDead on Player (Pawn) dropped: this process is not a connected client")]
    [InlineData("server", "call", "own player", "owner", null)]
    [InlineData("server", "call", "scene object", "owner,other", null)]
    [InlineData("owner client", "call", "own player", "", "Error: Call RpcSetUseGravity on Player (Pawn) dropped: this process is not an active server")]
    public void OnlyTheAllowedSenderReachesTheTarget(string sender, string kind, string target, string runsOn, string? logged)
    {
        var net = new NetFixture(latency: 0.02f);
        var (server, owner, other) = net.StartMatch();
        var log = NetFixture.CaptureLog();
        if (logged?.StartsWith("Error", StringComparison.Ordinal) == true)
            ExpectErrors();
        // The net id is the same in each process, so it finds the sender's own copy of the owner's
        // pawn. For "other client" that is a pawn it does not own.
        var ownPawnId = NetFixture.LocalPawn(owner).NetId;
        var senderManager = sender switch
        {
            "server" => server,
            "other client" => other,
            _ => owner,
        };
        var ownPawn = NetFixture.PawnsOf(senderManager).Single(p => p.NetId == ownPawnId);
        // Stopped only after the pawn has been picked, since a stopped client no longer holds any
        // pawns.
        if (sender == "stopped client")
            owner.StopClient();

        if (target == "scene object")
        {
            var referee = NetFixture.RefereeOf(senderManager);
            if (kind == "command")
                referee.Poke();
            else
                referee.ActiveHexagons();
        }
        else
        {
            if (kind == "command")
                ownPawn.SetDeadFromHere(true);
            else
                ownPawn.SetUseGravityFromHere(true);
        }

        // Rows that expect nothing to run need these frames as well, so that a message wrongly
        // sent would have time to arrive.
        NetFixture.Steps(6);

        var ran = new List<string>();
        if (NetFixture.RefereeOf(server).Log.Count > 0 || NetFixture.PawnsOf(server).Any(p => p.Log.Count > 0))
            ran.Add("server");
        // A stopped owner has no referee or pawn left to look at, so it is asked only while its
        // client is active.
        if (owner.IsClientActive && (NetFixture.RefereeOf(owner).Log.Count > 0 || NetFixture.PawnsOf(owner).Any(p => p.Log.Count > 0)))
            ran.Add("owner");
        if (NetFixture.RefereeOf(other).Log.Count > 0 || NetFixture.PawnsOf(other).Any(p => p.Log.Count > 0))
            ran.Add("other");
        Assert.Equal(runsOn, string.Join(",", ran));
        if (logged == null)
            Assert.DoesNotContain(log, line => line.StartsWith("Warning", StringComparison.Ordinal) || line.StartsWith("Error", StringComparison.Ordinal));
        else
            Assert.Single(log, line => line.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void AVariableSetBeforeACallArrivesBeforeIt()
    {
        var net = new NetFixture(latency: 0.05f);
        var (server, owner, _) = net.StartMatch();
        var serverPawn = net.ServerPawnOf(owner);

        // A pawn starts out dead, so this is a real change. Were it to arrive after the call, the
        // first entry would read "dead True"; likewise the skin hook must come before the winner
        // call.
        serverPawn.isDead = false;
        serverPawn.SetUseGravity(true);
        serverPawn.charSkin = 4;
        serverPawn.SetWinnerPanel(true, "Ayşe", 4);
        NetFixture.Steps(10);

        Assert.Equal(
            ["rpc gravity True (dead False)", "hook skin 4 (field 4, dead False)", "rpc winner True Ayşe 4"],
            NetFixture.LocalPawn(owner).Log);
        Assert.NotNull(server);
    }

    [Fact]
    public void HooksRunOnEveryChangeAndOnlyOnChanges()
    {
        var net = new NetFixture();
        var (server, a, _) = net.StartMatch();
        var referee = NetFixture.RefereeOf(server);

        referee.gameTime = 10;
        NetFixture.Steps(1);
        // Back to 10 within one frame: the value matches what was last sent, so no hook runs for
        // the 9 or for the second 10.
        referee.gameTime = 9;
        referee.gameTime = 10;
        NetFixture.Steps(1);
        referee.userCount = 2;
        NetFixture.Steps(1);
        referee.gameTime = 11;
        // Set after gameTime, yet the gameTime hook already reports users 1: the hook runs when
        // both new values are in place.
        referee.userCount = 1;
        NetFixture.Steps(3);

        Assert.Equal(["hook gameTime 10 (users 0)", "hook gameTime 11 (users 1)"], NetFixture.RefereeOf(a).Log);
    }

    [Fact]
    public void ACommandChangesTheServersStateWhichReachesEveryClient()
    {
        var net = new NetFixture(latency: 0.02f);
        var (_, a, b) = net.StartMatch();

        NetFixture.LocalPawn(a).SetNameAndSkin(7, "Mehmet");
        NetFixture.Steps(10);

        var seenByB = NetFixture.PawnsOf(b).Single(p => p.NetId == NetFixture.LocalPawn(a).NetId);
        Assert.Equal(("Mehmet", 7), (seenByB.playerName, seenByB.charSkin));
        // The server's log holds the command once, while the other client learns the result only
        // through the replicated fields.
        Assert.Equal(["cmd name Mehmet skin 7"], net.ServerPawnOf(a).Log);
    }
}
