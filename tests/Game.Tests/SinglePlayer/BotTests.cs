/*
 * Checks how SP_Bot chooses its target tile when it reaches one, when the tile sinks and when none
 * is left. The constructor lays five tiles under an SP_GameController, whose hexScriptsList holds
 * the tiles still to be chosen from. A test places a bot, steps once so that everything has
 * started, and then changes the bot or the list.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Game.Match;
using HexKnockout.Game.SinglePlayer;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.SinglePlayer;

public sealed class BotTests : GameTest
{
    private readonly SP_GameController _controller;
    private readonly HexScript[] _tiles;

    public BotTests()
    {
        var holder = new GameObject("ScriptHolder") { Tag = "ScriptHolder" };
        _controller = holder.AddComponent<SP_GameController>();
        var field = new GameObject("HexAreas");
        // The tiles lie in a row at x = 0, 2, 4, 6 and 8.
        _tiles = [.. Enumerable.Range(0, 5).Select(i => FieldFixture.Tile(new Vector3(2f * i, 0f, 0f), "Hex " + i))];
        foreach (var tile in _tiles)
            tile.Transform.SetParent(field.Transform);
        _controller.hexAreas = field;
    }

    [Fact]
    public void EasyBotReachingItsTargetPicksAnotherTile()
    {
        // The feet start just above the target tile, so the bot touches it within a few frames.
        var bot = Bot(new Vector3(0f, 0.02f, 0f), _tiles[0]);
        Step();
        bot.SetIsActive(true);
        StepUntil(() => bot._firstHexColl, 30);

        Assert.NotSame(_tiles[0].Transform, bot.target);
        Assert.Contains(bot.target, _controller.hexScriptsList.Select(h => h.Transform));
    }

    [Fact]
    public void BotWhoseTargetSankPicksANewTileAtItsNextFrame()
    {
        var bot = Bot(new Vector3(0f, 5f, 0f), _tiles[3]);
        Step();
        // Set by hand, because a bot five units up has not touched a tile yet.
        bot._firstHexColl = true;
        _tiles[3].GameObject.SetActive(false);
        // A sunk tile is both switched off and taken from the list, and the test does both steps.
        _controller.RemoveHexScriptFromList(_tiles[3]);

        Step();

        Assert.NotNull(bot.target);
        Assert.NotSame(_tiles[3].Transform, bot.target);
        Assert.True(bot.target!.GameObject.ActiveSelf);
    }

    [Fact]
    public void BotKeepsItsTargetWhenNoTileIsLeft()
    {
        var bot = Bot(new Vector3(0f, 5f, 0f), _tiles[3]);
        Step();
        bot._firstHexColl = true;
        // With nothing to choose from, the bot must keep the old target, even an inactive one, and
        // not fall back to null.
        _controller.hexScriptsList.Clear();
        _tiles[3].GameObject.SetActive(false);

        Step();

        Assert.Same(_tiles[3].Transform, bot.target);
    }

    [Fact]
    public void HardBotNeverTakesRandomTiles()
    {
        // The marker is not a tile, so any random choice from the list would show as a changed
        // target.
        var marker = new GameObject("marker").Transform;
        var bot = Bot(new Vector3(0f, 0.02f, 0f), null);
        bot._hardBot = true;
        bot.target = marker;
        Step();
        bot._firstHexColl = true;
        bot.SetIsActive(true);
        Step(20);

        Assert.Same(marker, bot.target);
    }

    /// <summary>
    /// A null tile leaves the bot without a target, which the caller then sets itself.
    /// </summary>
    private SP_Bot Bot(Vector3 feet, HexScript? target)
    {
        var body = FieldFixture.Body("Bot", feet);
        var bot = body.AddComponent<SP_Bot>();
        bot.target = target?.Transform;
        return bot;
    }
}
