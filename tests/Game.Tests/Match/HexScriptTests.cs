/*
 * Follows a field tile from the first touch through its red wait and sinking to its disappearance
 * and return. Tests either place a tagged body on the tile or start the tile's coroutines
 * directly, which leaves out the contact and gives exact control over when a touch or a sinking
 * begins. They then step frames and read the tile's colour, height and active state. The last test
 * adds a single-player controller and checks its list of tiles as well.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Game.Match;
using HexKnockout.Game.SinglePlayer;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.Match;

public sealed class HexScriptTests : GameTest
{
    [Theory]
    [InlineData("Player")]
    [InlineData("Bot")]
    public void TouchedTileTurnsRedWaitsSinksAndComesBackInItsColourAndPlace(string tag)
    {
        var tile = FieldFixture.Tile(new Vector3(2f, 1f, 3f));
        var body = FieldFixture.Body(tag, new Vector3(2f, 1f, 3f));
        StepUntil(() => FieldFixture.ColorOf(tile) == Color.Red, 50);

        // Take the toucher away so that only the first touch counts.
        body.SetActive(false);
        var touchedAt = Time.TimeSinceStart;
        StepUntil(() => tile.Transform.Position.Y < 1f, 40);
        var redFor = Time.TimeSinceStart - touchedAt;
        // The wait can end between two frames, so up to one frame more is allowed; 0.001 covers
        // float rounding.
        Assert.InRange(redFor, HexScript.TOUCH_DELAY - 0.001f, HexScript.TOUCH_DELAY + Frame + 0.001f);
        Assert.Equal(Color.Red, FieldFixture.ColorOf(tile));

        var before = tile.Transform.Position.Y;
        Step();
        Assert.Equal(HexScript.SINK_SPEED * Frame, before - tile.Transform.Position.Y, 4);

        var frames = StepUntil(() => !tile.GameObject.ActiveSelf, 40);
        // Two sinking frames have already passed, so the whole way down takes about 21 to 24
        // frames, or 0.42 to 0.48 s at 0.02 s a frame.
        Assert.InRange(frames, 19, 22);
        // Place and colour are restored as the tile vanishes, so bringing it back needs nothing
        // but switching it on.
        Assert.Equal(new Vector3(2f, 1f, 3f), tile.Transform.Position);
        Assert.Equal(FieldFixture.TileColor, FieldFixture.ColorOf(tile));

        tile.SetActiveObject();
        Assert.True(tile.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void AnUntaggedBodyLeavesTheTileAlone()
    {
        var tile = FieldFixture.Tile(Vector3.Zero);
        // Sits exactly on the tile like the bodies above, so the missing tag is what makes the
        // difference.
        FieldFixture.Body(GameObject.Untagged, Vector3.Zero);
        Step(60);

        Assert.Equal(FieldFixture.TileColor, FieldFixture.ColorOf(tile));
        Assert.True(tile.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, tile.Transform.Position);
    }

    [Fact]
    public void TileTouchedTwiceSinksFasterAndVanishesWhenTheFirstSinkingEnds()
    {
        var once = FieldFixture.Tile(new Vector3(0f, 0f, 0f), "once");
        var twice = FieldFixture.Tile(new Vector3(5f, 0f, 0f), "twice");
        Step();
        once.StartCoroutine(once.DetectPlayer(HexScript.TOUCH_DELAY));
        twice.StartCoroutine(twice.DetectPlayer(HexScript.TOUCH_DELAY));
        Step(5);
        // A second touch 5 frames after the first starts its own wait and sinking. Once both
        // sinkings run, their steps add up and the tile reaches its end sooner than the one
        // touched once.
        twice.StartCoroutine(twice.DetectPlayer(HexScript.TOUCH_DELAY));

        // -1 means the tile is still there; the loop notes the first frame in which it is gone.
        var framesOnce = -1;
        var framesTwice = -1;
        for (var frame = 0; frame < 60 && (framesOnce < 0 || framesTwice < 0); frame++)
        {
            Step();
            if (framesOnce < 0 && !once.GameObject.ActiveSelf)
                framesOnce = frame;
            if (framesTwice < 0 && !twice.GameObject.ActiveSelf)
                framesTwice = frame;
        }

        Assert.True(framesTwice < framesOnce, $"twice {framesTwice}, once {framesOnce}");
        Assert.Equal(new Vector3(5f, 0f, 0f), twice.Transform.Position);
    }

    [Fact]
    public void TileReactivatedWhileSinkingStillVanishes()
    {
        var tile = FieldFixture.Tile(Vector3.Zero);
        Step();
        // Starts the sinking straight away, without the red wait.
        tile.StartCoroutine(tile.RemoveHexIE(tile.targetPos));
        Step(5);
        // Switching on a tile that is still active does not stop the sinking under way.
        tile.SetActiveObject();

        StepUntil(() => !tile.GameObject.ActiveSelf, 40);
        Assert.Equal(Vector3.Zero, tile.Transform.Position);
    }

    [Fact]
    public void InSinglePlayerModeATouchedTileLeavesTheBotsTargetsAtOnce()
    {
        var holder = new GameObject("ScriptHolder") { Tag = "ScriptHolder" };
        var controller = holder.AddComponent<SP_GameController>();
        var field = new GameObject("HexAreas");
        var tile = FieldFixture.Tile(Vector3.Zero);
        var other = FieldFixture.Tile(new Vector3(4f, 0f, 0f), "other");
        tile.Transform.SetParent(field.Transform);
        other.Transform.SetParent(field.Transform);
        // Set before the first step, in which the controller collects the tiles under this object.
        controller.hexAreas = field;
        Step();
        Assert.Equal(2, controller.hexScriptsList.Count);

        FieldFixture.Body("Bot", Vector3.Zero);
        StepUntil(() => FieldFixture.ColorOf(tile) == Color.Red, 50);

        // The touched tile has left the list while it is still active and at full height, so it is
        // removed at the touch and not when it vanishes.
        Assert.Equal([other], controller.hexScriptsList);
        Assert.True(tile.GameObject.ActiveSelf);
        Assert.Equal(0f, tile.Transform.Position.Y);
    }
}
