/*
 * Checks how a room is filled with bots when too few people are in it, and how those bots live
 * through a match. The constructor builds a MatchFixture and hangs a filler on its server and
 * round controller. The tests then let clients join or leave, step frames until the filler reacts,
 * and compare its Bots list with the controller's count and status and with the copies the clients
 * hold. Frames drive the filler's wait, while whole controller ticks drive the countdown, the
 * match and the score, so the tests mix Steps and Ticks.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Networking;
using HexKnockout.Engine.Settings;
using HexKnockout.Game.Match;
using HexKnockout.Game.Match.Bots;
using HexKnockout.Game.Scenes;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.Match.Bots;

public sealed class RoomBotFillerTests : GameTest
{
    private const float FillAfter = 2f;
    /// <summary>
    /// 2 s at 0.125 s a frame is 16 frames.
    /// </summary>
    private const int FramesToFill = (int)(FillAfter / MatchFixture.Frame);

    private readonly MatchFixture _match;
    private readonly RoomBotFiller _filler;

    public RoomBotFillerTests()
    {
        // Comes first, since the filler takes its controller and server from here.
        _match = new MatchFixture();
        var holder = new GameObject("RoomBotFiller");
        // Kept inactive until the fields are set, so the component does not start up without them.
        holder.SetActive(false);
        _filler = holder.AddComponent<RoomBotFiller>();
        _filler.controller = _match.Controller;
        _filler.manager = _match.Server;
        _filler.playerTemplate = OnlineGameScene.PLAYER_TEMPLATE;
        _filler.fillAfterSeconds = FillAfter;
        _filler.equip = (bot, seed, start) => SinglePlayerScene.MakeHard(bot, seed, -start);
        // The fixed seed makes the filler's draws the same on every run.
        _filler.random = new Random(7);
        holder.SetActive(true);
    }

    /// <summary>
    /// The room is filled to fillTo but to at least two, so one player with fillTo 0 gets 1 bot and
    /// two get none. With fillTo 5, one player gets 5 - 1 = 4, cut to 2 when maxBots is 2. With
    /// fillTo 30 the fixture's ten connections are the limit: 10 - 1 = 9. An empty room gets no
    /// bots.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 9, 0)]
    [InlineData(1, 0, 9, 1)]
    [InlineData(2, 0, 9, 0)]
    [InlineData(1, 5, 9, 4)]
    [InlineData(3, 5, 9, 2)]
    [InlineData(1, 5, 2, 2)]
    [InlineData(1, 30, 30, 9)]
    [InlineData(0, 5, 9, 0)]
    public void BotsFillUpToTheMinimumOrFurtherWithinTheCapAndTheRoomsPlaces(int players, int fillTo, int maxBots, int wanted)
    {
        _filler.fillTo = fillTo;
        _filler.maxBots = maxBots;

        Assert.Equal(wanted, _filler.Wanted(players));
    }

    [Fact]
    public void APlayerAloneIsJoinedByABotOnlyAfterTheWaitAndTheCountdownThenRuns()
    {
        _match.Join();
        _match.UntilCounted(1);
        // 6 of the 16 frames; the ten left out allow for those already spent while the player
        // joined and was counted.
        MatchFixture.Steps(FramesToFill - 10);
        Assert.Empty(_filler.Bots);

        MatchFixture.StepUntil(() => _filler.Bots.Count == 1, 12);
        _match.UntilCounted(2);
        _match.Ticks(12);

        Assert.Equal(serverStatusEnum.playing, _match.Controller.serverStatus);
        var bot = Assert.Single(_filler.Bots);
        Assert.False(bot.player!._isDead);
        Assert.True(bot.sP_Bot!.IsActive);
        Assert.True(bot.sP_Bot.rigidbody!.UseGravity);
    }

    [Fact]
    public void BotsLeaveAsRealPlayersArriveAndAllGoWithTheLastPlayer()
    {
        _filler.fillTo = 4;
        var first = _match.Join();
        // Four wanted less one player makes 3 bots; the second player below brings it down to 2,
        // and the controller then counts 2 + 2 = 4.
        MatchFixture.StepUntil(() => _filler.Bots.Count == 3, FramesToFill + 4);

        var second = _match.Join();
        MatchFixture.Steps(1);
        Assert.Equal(2, _filler.Bots.Count);
        _match.UntilCounted(4);

        _match.Leave(first);
        _match.Leave(second);
        MatchFixture.Steps(2);
        Assert.Empty(_filler.Bots);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Player"));

        // Bots alone never play: nothing counts, nothing counts down.
        _match.Ticks(3);
        Assert.Equal(0, _match.Controller.userCount);
        Assert.False(_match.Controller._gameTime);
        Assert.Empty(_filler.Bots);
    }

    [Fact]
    public void ABotStaysThroughAMatchThatARealPlayerJoinsAndLeavesAfterIt()
    {
        _match.Join();
        MatchFixture.StepUntil(() => _filler.Bots.Count == 1, FramesToFill + 4);
        _match.UntilCounted(2);
        _match.Ticks(12);

        _match.Join();
        // Two players and the bot: while the match runs the surplus bot is not taken out.
        _match.UntilCounted(3);
        Assert.Single(_filler.Bots);

        // This one fall ends the match although the late player is still connected, so a player
        // who joins midway is not one of those left standing.
        _match.Fall(_match.Clients[0]);
        _match.Tick();
        Assert.Equal(serverStatusEnum.score, _match.Controller.serverStatus);
        // Carries the room through the score and back to waiting, where two players are enough and
        // the bot goes.
        _match.Ticks(12);

        Assert.Equal(serverStatusEnum.pre_play, _match.Controller.serverStatus);
        Assert.Empty(_filler.Bots);
    }

    [Fact]
    public void BotsCarryNamesAndSkinsOfTheirOwnThatEveryClientSees()
    {
        // The player takes the first bot name and skin 5 before joining, so the filler has to
        // avoid both.
        StoredSettings.SetString("Player_Name", RoomBotFiller.Names[0]);
        StoredSettings.SetInt("char_skin", 5);
        _filler.fillTo = 10;
        var client = _match.Join();
        MatchFixture.StepUntil(() => _filler.Bots.Count == 9, FramesToFill + 4);
        MatchFixture.Steps(2);

        var names = _filler.Bots.Select(bot => bot.player!.playerName).ToList();
        var skins = _filler.Bots.Select(bot => bot.player!.charSkin).ToList();
        Assert.Equal(9, names.Distinct().Count());
        Assert.DoesNotContain(RoomBotFiller.Names[0], names);
        Assert.Equal(9, skins.Distinct().Count());
        Assert.DoesNotContain(5, skins);

        // Every machine's players live in the one world, so the client's copies are picked out by
        // their manager. The names are sorted before comparing because the search order does not
        // matter.
        var seen = GameObject.FindGameObjectsWithTag("Player")
            .Select(go => go.GetComponent<Player>()!)
            .Where(player => player.Identity?.Manager == client && !player.IsLocalPlayer)
            .Select(player => player.playerName);
        Assert.Equal(names.Order(), seen.Order());
    }

    [Fact]
    public void TheServerMovesABotAndItsClientsFollow()
    {
        var client = _match.Join();
        MatchFixture.StepUntil(() => _filler.Bots.Count == 1, FramesToFill + 4);
        var bot = _filler.Bots[0];
        // Lets the bot's copy reach the client before the bot is moved.
        MatchFixture.Steps(2);

        var target = bot.Transform.Position + new Vector3(1f, 0f, 0.5f);
        bot.Transform.Position = target;
        MatchFixture.Steps(4);

        var copy = ClientCopy(client, bot);
        Assert.True(Vector3.Distance(target, copy.Transform.Position) < 0.05f, $"the client shows the bot at {copy.Transform.Position}, not {target}");
        Assert.False(bot.sP_Bot!.rigidbody!.IsPuppet);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABotFallsLikeAPlayerAndCanWin(bool botFalls)
    {
        var client = _match.Join();
        MatchFixture.StepUntil(() => _filler.Bots.Count == 1, FramesToFill + 4);
        _match.UntilCounted(2);
        MatchFixture.Steps(2);
        // Set on the server's copy, because the server's controller names the winner.
        _match.ServerPlayer(client).playerName = "Ann";
        _match.Ticks(12);
        var bot = _filler.Bots[0];
        var botName = bot.player!.playerName;

        if (botFalls)
        {
            // A bot has no client that owns it, so the server's object is moved directly, whereas
            // Fall moves the client's own player.
            bot.Transform.Position = new Vector3(bot.Transform.Position.X, DeadZoneBuilder.DEAD_ZONE_HEIGHT, 0f);
            MatchFixture.Steps(2);
            Assert.True(bot.player._isDead);
        }
        else
        {
            _match.Fall(client);
        }

        _match.Tick();

        Assert.Equal(serverStatusEnum.score, _match.Controller.serverStatus);
        Assert.Equal(botFalls ? "Ann" : botName, _match.Controller.winnerPlayerName);

        // Between matches the bot gets a fresh, frozen object with the same name and skin.
        var fresh = Assert.Single(_filler.Bots);
        Assert.NotSame(bot, fresh);
        Assert.True(bot.IsDestroyed);
        Assert.Equal((botName, bot.player.charSkin), (fresh.player!.playerName, fresh.player.charSkin));
        Assert.True(fresh.player._isDead);
        Assert.False(fresh.sP_Bot!.IsActive);
    }

    /// <summary>
    /// A player has the same NetId on every machine, so the manager is needed to tell the copies
    /// apart. Single throws if the client has no copy or more than one.
    /// </summary>
    private static Player ClientCopy(NetworkManager client, MatchBot bot) =>
        GameObject.FindGameObjectsWithTag("Player")
            .Select(go => go.GetComponent<Player>()!)
            .Single(player => player.Identity?.Manager == client && player.NetId == bot.player!.NetId);
}
