/*
 * Plays whole rounds of the server's GameServerController with several clients in one process and
 * checks status, texts and rewards after a known number of ticks. Each test joins clients through
 * MatchFixture, waits with UntilCounted until the server has counted them, and only then advances
 * the round with Tick or Ticks, so that tick numbers are counted from a fixed point. A round goes
 * from pre_play through playing to score and back to pre_play. Coins and experience are read from
 * StoredSettings, which the clients in a test share, so the expected sums add up what each of them
 * was paid.
 */
using HexKnockout.Engine.Settings;
using HexKnockout.Game.Match;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.Match;

public sealed class RoundControllerTests : GameTest
{
    private const string Waiting = "Wait Other Players!..(Min. 2 Players)";

    /// <summary>
    /// Assigned in the constructor body because C# runs a derived class's field initializers before
    /// the base constructor.
    /// </summary>
    private readonly MatchFixture _match;

    // Made after the base class has reset the engine, which would destroy it otherwise.
    public RoundControllerTests() => _match = new MatchFixture();

    /// <summary>
    /// During the countdown tick n shows 11 - n: tick 1 gives 10, tick 2 gives 9 and tick 10 gives
    /// 1. Tick 11 shows "Start" while the status is still pre_play, and tick 12 clears the text and
    /// begins play.
    /// </summary>
    [Theory]
    [InlineData(1, "10", serverStatusEnum.pre_play)]
    [InlineData(2, "9", serverStatusEnum.pre_play)]
    [InlineData(10, "1", serverStatusEnum.pre_play)]
    [InlineData(11, "Start", serverStatusEnum.pre_play)]
    [InlineData(12, "", serverStatusEnum.playing)]
    [InlineData(13, "", serverStatusEnum.playing)]
    public void TwoPlayersCountDownFromTenThenStartAndPlayATickLater(int ticks, string text, serverStatusEnum status)
    {
        _match.Join();
        _match.Join();
        // Ticks taken before both players are counted would shift every number in the table.
        _match.UntilCounted(2);

        _match.Ticks(ticks);

        Assert.Equal(text, _match.Ui.gameTimeTxt!.Content);
        Assert.Equal(status, _match.Controller.serverStatus);
        // A local player is held as dead in every status but playing, on each client.
        Assert.All(_match.Clients, client => Assert.Equal(status != serverStatusEnum.playing, MatchFixture.LocalPlayer(client)!._isDead));
    }

    [Fact]
    public void OnePlayerAloneSeesNoCountdown()
    {
        _match.Join();
        _match.UntilCounted(1);

        _match.Ticks(3);

        Assert.Equal(string.Empty, _match.Ui.gameTimeTxt!.Content);
        Assert.False(_match.Controller._gameTime);
        // The countdown value is untouched after three ticks, so a second player would get the
        // full count.
        Assert.Equal(GameServerController.COUNTDOWN_START, _match.Controller.gameTime);
    }

    [Fact]
    public void ALeaveDuringTheCountdownShowsTheWaitingTextAndTheCountdownStartsAgainWhenAPlayerIsBack()
    {
        _match.Join();
        var leaving = _match.Join();
        _match.UntilCounted(2);
        _match.Ticks(3);
        // Three ticks show 10, 9 and 8, which proves the count was under way before the leave.
        Assert.Equal("8", _match.Ui.gameTimeTxt!.Content);

        _match.Leave(leaving);
        _match.Tick();
        Assert.Equal(Waiting, _match.Ui.gameTimeTxt.Content);
        Assert.Equal(GameServerController.COUNTDOWN_START, _match.Controller.gameTime);

        _match.Join();
        _match.UntilCounted(2);
        _match.Tick();
        // The count resumes at 10 and not at 7, since the leave put gameTime back to
        // COUNTDOWN_START.
        Assert.Equal("10", _match.Ui.gameTimeTxt.Content);
    }

    [Fact]
    public void APlayerJoiningDuringAMatchCountsAsEliminatedUntilTheNext()
    {
        _match.Join();
        _match.Join();
        _match.UntilCounted(2);
        // Twelve ticks are the shortest way from two counted players to playing.
        _match.Ticks(12);

        _match.Join();
        _match.UntilCounted(3);
        _match.Tick();

        Assert.Equal(serverStatusEnum.playing, _match.Controller.serverStatus);
        Assert.Equal(1, _match.Controller.eliminated);
        // The text is out of the total less one, because one player must remain: three players
        // give 1/2, with the latecomer as the one eliminated.
        Assert.Equal("Eliminated: 1/2", _match.Ui.eliminatedTxt!.Content);
        Assert.Equal("Total Player: 3", _match.Ui.totalPlayerTxt!.Content);
    }

    [Fact]
    public void TheLastOneStandingWinsAndAloneIsRewarded()
    {
        var falling = _match.Join();
        var standing = _match.Join();
        _match.UntilCounted(2);
        Name(falling, "Ann");
        Name(standing, "Bea");
        _match.Ticks(12);
        // Set by hand after play has begun, so the rewards below rest on known numbers instead of
        // on tiles touched.
        MatchFixture.LocalPlayer(falling)!.gainedExp = 4;
        MatchFixture.LocalPlayer(standing)!.gainedExp = 5;

        _match.Fall(falling);
        // The fall pays its one coin and four experience at once, before the server's next tick
        // decides the round.
        Assert.Equal((1, 4), (StoredSettings.GetInt("Coin"), StoredSettings.GetInt("Exp")));
        Assert.Equal("+4 Exp", _match.Ui.earnExpTxt!.Content);
        _match.Tick();

        Assert.Equal(serverStatusEnum.score, _match.Controller.serverStatus);
        Assert.Equal("Bea", _match.Controller.winnerPlayerName);

        // One win on top of the fall: three coins, and the five tiles plus thirty, shown without the thirty.
        Assert.Equal((4, 4 + 5 + 30), (StoredSettings.GetInt("Coin"), StoredSettings.GetInt("Exp")));
        Assert.Equal("+5 Exp", _match.Ui.earnExpTxtWinner!.Content);
        // The count of eliminated players is already back to zero while the result is showing.
        Assert.Equal(0, _match.Controller.eliminated);
    }

    [Fact]
    public void WhenEveryoneElseLeavesTheLastOneIsWinnerAtTheNextTick()
    {
        var staying = _match.Join();
        var leaving = _match.Join();
        _match.UntilCounted(2);
        Name(staying, "Ann");
        _match.Ticks(12);

        _match.Leave(leaving);
        _match.Tick();

        Assert.Equal(serverStatusEnum.score, _match.Controller.serverStatus);
        Assert.Equal("Ann", _match.Controller.winnerPlayerName);
        // Only the winner's three coins are stored here, because leaving is not a fall and pays
        // nothing.
        Assert.Equal(3, StoredSettings.GetInt("Coin"));
    }

    [Fact]
    public void TheResultShowsForElevenTicksAndTheNextCountdownFollows()
    {
        var falling = _match.Join();
        _match.Join();
        _match.UntilCounted(2);
        _match.Ticks(12);
        _match.Fall(falling);
        _match.Tick();
        Assert.Equal(serverStatusEnum.score, _match.Controller.serverStatus);

        // The tick that set the score status is not among these eleven; the twelfth after it
        // returns to pre_play and the thirteenth shows 10 again.
        _match.Ticks(11);
        Assert.Equal(serverStatusEnum.score, _match.Controller.serverStatus);
        Assert.Equal(string.Empty, _match.Ui.gameTimeTxt!.Content);
        _match.Tick();
        Assert.Equal(serverStatusEnum.pre_play, _match.Controller.serverStatus);
        Assert.All(_match.Clients, client => Assert.True(MatchFixture.LocalPlayer(client)!._isDead));

        _match.Tick();
        Assert.Equal("10", _match.Ui.gameTimeTxt.Content);
    }

    /// <summary>
    /// Writes the name on the server's player object for this client, which is where the winner's
    /// name in the assertions comes from. It must run before the round is decided.
    /// </summary>
    private void Name(Engine.Networking.NetworkManager client, string name)
    {
        MatchFixture.Steps(2);
        _match.ServerPlayer(client).playerName = name;
    }
}
