/*
 * Tests when trigger volumes report enter and exit, to whom and in what order: falling through a
 * zone, a detector carried across tiles, and objects that are switched off or destroyed while
 * overlapping. Each object's PhysicsLog holds the sequence, which is mostly compared as a whole,
 * so an extra, missing or swapped callback fails the test.
 */
using System.Numerics;
using HexKnockout.Engine.Physics;
using static HexKnockout.Engine.Tests.Physics.PhysicsFixture;

namespace HexKnockout.Engine.Tests.Physics;

public sealed class TriggerTests
{
    public TriggerTests() => EngineLoop.Reset();

    [Fact]
    public void ADeadZoneReportsEnterAndExitToBothSidesWithoutSlowingTheFall()
    {
        var zone = DeadZone(new Vector3(0f, -5f, 0f), new Vector3(20f, 2f, 20f));
        var player = Character("player", Vector3.Zero);
        // Falls the same way at X = 40, outside the zone, which ends at 10. Equal heights at the
        // end prove that the zone did not slow the player.
        var twin = Character("twin", new Vector3(40f, 0f, 0f));

        Steps(100);

        Assert.Equal(["enter DeadZone", "exit DeadZone"], player.Log().Triggers);
        Assert.Equal(["enter player", "exit player"], zone.Log().Triggers);
        Assert.Empty(twin.Log().Triggers);
        Assert.Equal(twin.Y(), player.Y());
        Assert.Empty(player.Log().Collisions);
    }

    [Fact]
    public void ADetectorUnderAMovingBotSeesEachTileComeAndGoButNotItsOwnBot()
    {
        // Tiles 2.5 apart with radius 1 leave gaps wider than the detector, so each exit comes
        // before the next enter.
        for (var i = 0; i < 3; i++)
            Tile("t" + i, new Vector3(2.5f * i, 0f, 0f));
        var bot = Character("bot", new Vector3(-2f, STANDING_Y, 0f), useGravity: false);
        var detector = Detector(bot, "detector");

        // 100 moves of 0.09 take the bot from -2 to 7, past the far edge of the last tile at 6.
        for (var frame = 0; frame < 100; frame++)
        {
            bot.Transform.Translate(new Vector3(0.09f, 0f, 0f));
            Steps(1);
        }

        Assert.Equal(["enter t0", "exit t0", "enter t1", "exit t1", "enter t2", "exit t2"], detector.Log().Triggers);
    }

    [Fact]
    public void ADetectorThatMovesFromOneTileToTheNextInOneStepSeesTheEnterBeforeTheExit()
    {
        Tile("t0", Vector3.Zero);
        Tile("t1", new Vector3(1.8f, 0f, 0f));
        var bot = Character("bot", new Vector3(0.3f, STANDING_Y, 0f), useGravity: false);
        var detector = Detector(bot, "detector");
        Steps(1);

        // From 0.3 to 2.0 in one step: the detector leaves t0, which ends at 1, and lands inside
        // t1, which begins at 0.8.
        bot.Transform.Translate(new Vector3(1.7f, 0f, 0f));
        Steps(1);

        Assert.Equal(["enter t0", "enter t1", "exit t0"], detector.Log().Triggers);
    }

    [Fact]
    public void TriggersNoticeOtherTriggers()
    {
        var zone = DeadZone(new Vector3(0f, -5f, 0f), new Vector3(20f, 2f, 20f));
        var bot = Character("bot", Vector3.Zero);
        var detector = Detector(bot, "detector");

        Steps(100);

        // Contains is used because the bot's own capsule enters the zone as well and adds entries
        // to its log.
        Assert.Contains("enter DeadZone", detector.Log().Triggers);
        Assert.Contains("enter detector", zone.Log().Triggers);
    }

    public static TheoryData<string> WaysToLeave => ["deactivate", "destroy", "disable collider"];

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void ATileThatLeavesTheWorldEndsItsOverlapWithAnExit(string way)
    {
        var tile = Tile("tile", Vector3.Zero);
        var bot = Character("bot", new Vector3(0f, STANDING_Y, 0f), useGravity: false);
        var detector = Detector(bot, "detector");
        Steps(5);

        switch (way)
        {
            case "deactivate":
                tile.SetActive(false);
                break;
            case "destroy":
                GameObject.Destroy(tile);
                break;
            // Stands for "disable collider": the object stays active and only its shape leaves the
            // world.
            default:
                tile.GetComponent<Collider>()!.Enabled = false;
                break;
        }

        Steps(5);
        Assert.Equal(["enter tile", "exit tile"], detector.Log().Triggers);
    }

    [Fact]
    public void ADeactivatedDetectorComesBackWithAFreshEnter()
    {
        Tile("tile", Vector3.Zero);
        var bot = Character("bot", new Vector3(0f, STANDING_Y, 0f), useGravity: false);
        var detector = Detector(bot, "detector");
        Steps(5);

        // The detector hears no exit for its own deactivation, so the log shows two enters in a
        // row.
        detector.SetActive(false);
        Steps(5);
        detector.SetActive(true);
        Steps(5);

        Assert.Equal(["enter tile", "enter tile"], detector.Log().Triggers);
    }

    [Fact]
    public void ACallbackThatDeactivatesItsOwnObjectStopsFurtherCallbacksToIt()
    {
        var zone = DeadZone(new Vector3(0f, -5f, 0f), new Vector3(20f, 2f, 20f));
        var player = Character("player", Vector3.Zero);
        // The player switches itself off inside its first callback. It must not hear its own exit,
        // while the zone still gets one.
        player.Log().OnEnter = _ => player.SetActive(false);

        Steps(100);

        Assert.Equal(["enter DeadZone"], player.Log().Triggers);
        Assert.Equal(["enter player", "exit player"], zone.Log().Triggers);
        // The capsule's lower end meets the zone's top at -4 with its centre near -3.2, and an
        // inactive player falls no further.
        Assert.True(player.Y() > -5f);
    }

    private static GameObject Detector(GameObject bot, string name)
    {
        var detector = new GameObject(name);
        detector.Transform.SetParent(bot.Transform, false);
        // On a bot at STANDING_Y the box reaches from -0.05 to 0.35, across the tile's top at
        // 0.25. It also overlaps the bot's own capsule, which must not be reported.
        detector.Transform.LocalPosition = new Vector3(0f, -0.9f, 0f);
        var volume = detector.AddComponent<BoxCollider>();
        volume.Size = new Vector3(0.2f, 0.4f, 0.2f);
        volume.IsTrigger = true;
        detector.AddComponent<PhysicsLog>();
        return detector;
    }
}
