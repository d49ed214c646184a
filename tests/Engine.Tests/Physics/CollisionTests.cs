/*
 * Tests solid contact between characters, tiles and a moving platform, and how collider shapes
 * follow their transforms and sizes. Scenes are built from PhysicsFixture pieces, advanced with
 * Steps in ticks of 0.02 seconds, and judged by positions, by the contacts in each object's
 * PhysicsLog and by rays cast into PhysicsWorld.Current. Many tests move an object through its
 * transform between steps, and the next step has to take up the new place.
 */
using System.Numerics;
using HexKnockout.Engine.Physics;
using static HexKnockout.Engine.Tests.Physics.PhysicsFixture;

namespace HexKnockout.Engine.Tests.Physics;

public sealed class CollisionTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with a reset engine.
    /// </summary>
    public CollisionTests() => EngineLoop.Reset();

    [Fact]
    public void ACapsuleFallsOntoATileTouchesItOnceAndStaysOnIt()
    {
        var tile = Tile("tile", Vector3.Zero);
        var player = Character("player", new Vector3(0.2f, 3f, 0f));

        // Four seconds. The fall from 3 to 1.05 takes about 0.63 of them, and the rest would
        // reveal bouncing, sinking or repeated touches.
        Steps(200);

        Assert.Equal(STANDING_Y, player.Y(), 0.05f);
        var touch = Assert.Single(player.Log().Collisions);
        Assert.Same(tile, touch.GameObject);
        Assert.Same(tile.Transform, touch.Transform);
        // The tile has a collider but no Rigidbody, so the player's contact names none.
        Assert.Null(touch.Rigidbody);
        // The normal points from the other object towards the one being told: up for the player,
        // down for the tile.
        Assert.Equal(Vector3.UnitY, touch.Normal, new Tolerance(0.001f));
        Assert.Equal(TILE_HEIGHT / 2f, touch.Point.Y, 0.05f);
        var felt = Assert.Single(tile.Log().Collisions);
        Assert.Same(player, felt.GameObject);
        Assert.Equal(-Vector3.UnitY, felt.Normal, new Tolerance(0.001f));
        Assert.Equal(new Vector3(0.2f, STANDING_Y, 0f), player.Transform.Position, new Tolerance(0.05f));
    }

    [Fact]
    public void WalkingByTheTransformAcrossATileIsStillOneTouch()
    {
        var tile = Tile("tile", Vector3.Zero);
        var player = Character("player", new Vector3(-0.5f, STANDING_Y + 0.05f, 0f));
        Steps(20);

        // 40 moves of 0.025 carry the player from -0.5 to 0.5, which stays within the tile's
        // radius of 1, so contact should never be lost.
        for (var frame = 0; frame < 40; frame++)
        {
            player.Transform.Translate(new Vector3(0.025f, 0f, 0f));
            Steps(1);
        }

        Assert.Equal(0.5f, player.Transform.Position.X, 0.01f);
        Assert.Equal(STANDING_Y, player.Y(), 0.05f);
        Assert.Single(tile.Log().Collisions);
    }

    [Fact]
    public void WithoutGravityABodyStaysWhereItIsUntilGravityIsTurnedOn()
    {
        Tile("tile", Vector3.Zero);
        var player = Character("player", new Vector3(0f, 3f, 0f), useGravity: false);

        Steps(100);
        // Compared without a margin: a body with no gravity must not drift at all.
        Assert.Equal(new Vector3(0f, 3f, 0f), player.Transform.Position);
        Assert.Empty(player.Log().Collisions);

        player.GetComponent<Rigidbody>()!.UseGravity = true;
        Steps(100);
        Assert.Equal(STANDING_Y, player.Y(), 0.05f);
    }

    [Fact]
    public void AJumpVelocityLiftsTheBodyAndItLandsAgain()
    {
        var tile = Tile("tile", Vector3.Zero);
        var player = Character("player", new Vector3(0f, STANDING_Y + 0.1f, 0f));
        // Lets the player land first, which accounts for the first of the two touches counted at
        // the end.
        Steps(50);
        var body = player.GetComponent<Rigidbody>()!;

        body.Velocity = new Vector3(0f, 3.5f, 0f);
        // The height is sampled after each step because the top of the jump falls somewhere
        // between take-off and landing.
        var peak = player.Y();
        for (var step = 0; step < 100; step++)
        {
            Steps(1);
            peak = MathF.Max(peak, player.Y());
        }

        // v² / 2g: 3.5 m/s under 9.81 m/s² climbs 0.62 m.
        Assert.Equal(STANDING_Y + 0.62f, peak, 0.05f);
        Assert.Equal(STANDING_Y, player.Y(), 0.05f);
        Assert.Equal(2, tile.Log().Collisions.Count);
        Assert.Equal(Vector3.Zero, body.Velocity, new Tolerance(0.01f));
    }

    [Fact]
    public void DeactivatingATileDropsWhatStandsOnItAndReactivatingPutsItWhereItsTransformIs()
    {
        var tile = Tile("tile", Vector3.Zero);
        var player = Character("player", new Vector3(0f, STANDING_Y + 0.05f, 0f));
        Steps(100);
        // The body must be asleep here, so that the next part proves that removing its support
        // wakes it.
        Assert.False(player.GetComponent<Rigidbody>()!.IsAwake);

        tile.SetActive(false);
        // Half a second of free fall is about 1.2 units, well past the 0.5 asked for.
        Steps(25);
        Assert.True(player.Y() < STANDING_Y - 0.5f);
        // At 0.8 from the middle the ray passes the capsule, whose radius is 0.3, and could only
        // hit the tile.
        Assert.False(PhysicsWorld.Current.Raycast(new Vector3(0.8f, 5f, 0f), -Vector3.UnitY, out _));

        // Moved while inactive, so the tile must return at its new place and not at the one where
        // it was switched off.
        tile.Transform.Position = new Vector3(0f, -10f, 0f);
        tile.SetActive(true);
        Steps(100);
        Assert.Equal(-10f + STANDING_Y, player.Y(), 0.05f);
        Assert.Equal(2, tile.Log().Collisions.Count);
    }

    [Fact]
    public void ATileSinkingUnderABodyStopsCarryingIt()
    {
        var tile = Tile("tile", Vector3.Zero);
        var player = Character("player", new Vector3(0f, STANDING_Y, 0f));
        Steps(50);

        // The sinking routine: 7 units a second, straight down, three units.
        while (tile.Y() > -3f)
        {
            // Each step sinks 0.14, so 21 steps reach -2.94 and the 22nd is clamped to exactly -3,
            // which ends the loop.
            tile.Transform.Position = new Vector3(0f, MathF.Max(-3f, tile.Y() - 7f * 0.02f), 0f);
            Steps(1);
        }

        // The tile sinks faster than the body falls at first, so the body has dropped about 0.9
        // units and is still in the air.
        Assert.True(player.Y() < STANDING_Y - 0.3f);
        Steps(100);
        Assert.Equal(-3f + STANDING_Y, player.Y(), 0.05f);
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndLiftsWhatStandsOnIt()
    {
        var lift = new GameObject("lift");
        // As thick as a tile, so STANDING_Y also holds for a character on the lift.
        lift.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.5f, 4f);
        lift.AddComponent<Rigidbody>().IsKinematic = true;
        var player = Character("player", new Vector3(0f, STANDING_Y + 0.05f, 0f));
        Steps(50);

        // 50 moves of 0.02 raise the lift by one unit in one second.
        for (var step = 0; step < 50; step++)
        {
            lift.Transform.Translate(new Vector3(0f, 0.02f, 0f));
            Steps(1);
        }

        Assert.Equal(1f, lift.Y(), 0.001f);
        Assert.Equal(1f + STANDING_Y, player.Y(), 0.05f);
    }

    [Fact]
    public void ColliderShapesFollowTheTransformsRotation()
    {
        var bar = new GameObject("bar");
        bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        bar.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.1f, 0.1f);
        var world = PhysicsWorld.Current;

        // Turned 45 degrees counter-clockwise about Z, the bar rises towards +X.
        Assert.True(world.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(bar, hit.Collider.GameObject);
        // At 45 degrees the height equals X. The upper face lies about 0.07 above the bar's middle
        // line, which the margin covers.
        Assert.Equal(1f, hit.Point.Y, 0.1f);
        Assert.True(world.Raycast(new Vector3(-1f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(-1f, hit.Point.Y, 0.1f);
    }

    [Fact]
    public void HexTilesOfDifferentSizesKeepTheirOwnShapes()
    {
        // Tiles of one size share the work of making their shape; a tile of another size, made
        // between them or resized afterwards, must still be its own size.
        var small = HexTile("small", new Vector3(-10f, 0f, 0f), 1f, 0.5f);
        var large = HexTile("large", new Vector3(10f, 0f, 0f), 2f, 1f);
        var again = HexTile("again", new Vector3(0f, 0f, 10f), 1f, 0.5f);
        var resized = HexTile("resized", new Vector3(0f, 0f, -10f), 1f, 0.5f);
        // The tile goes through a step at radius 1 before it is resized, so its new size has to
        // replace one already in use.
        Steps(1);
        var collider = resized.GetComponent<HexPrismCollider>()!;
        collider.Radius = 2f;
        collider.Height = 1f;
        Steps(1);
        var world = PhysicsWorld.Current;

        // 1.5 from the middle lies beyond a corner of a tile of radius 1, inside one of radius 2.
        Assert.False(world.Raycast(new Vector3(-8.5f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.False(world.Raycast(new Vector3(1.5f, 5f, 10f), -Vector3.UnitY, out _));
        Assert.True(world.Raycast(new Vector3(11.5f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(large, hit.Collider.GameObject);
        // The top of a tile lies at half its height: 0.5 for height 1 and 0.25 for height 0.5.
        Assert.Equal(0.5f, hit.Point.Y, 0.01f);
        Assert.True(world.Raycast(new Vector3(1.5f, 5f, -10f), -Vector3.UnitY, out hit));
        Assert.Same(resized, hit.Collider.GameObject);
        Assert.Equal(0.5f, hit.Point.Y, 0.01f);
        Assert.True(world.Raycast(new Vector3(-10f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(small, hit.Collider.GameObject);
        Assert.Equal(0.25f, hit.Point.Y, 0.01f);
        Assert.True(world.Raycast(new Vector3(0f, 5f, 10f), -Vector3.UnitY, out hit));
        Assert.Same(again, hit.Collider.GameObject);
        Assert.Equal(0.25f, hit.Point.Y, 0.01f);
    }

    /// <summary>
    /// Unlike the fixture's Tile, this takes its size from the caller and adds neither a tag nor a
    /// log.
    /// </summary>
    private static GameObject HexTile(string name, Vector3 position, float radius, float height)
    {
        var tile = new GameObject(name);
        tile.Transform.Position = position;
        var collider = tile.AddComponent<HexPrismCollider>();
        collider.Radius = radius;
        collider.Height = height;
        return tile;
    }
}
