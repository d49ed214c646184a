/*
 * Builds the tiles, characters and dead zones that the physics tests share, each with a
 * PhysicsLog, and offers short ways to read and step them. Objects join the engine's current
 * world, so a test resets the engine before it builds.
 */
using System.Numerics;
using HexKnockout.Engine.Physics;

namespace HexKnockout.Engine.Tests.Physics;

/// <summary>The pieces of the single-player field, at the sizes the game uses.</summary>
internal static class PhysicsFixture
{
    public const float TILE_HEIGHT = 0.5f;
    public const float CAPSULE_RADIUS = 0.3f;
    public const float CAPSULE_HEIGHT = 1.6f;

    /// <summary>Height of a character's centre when it stands on a tile whose centre is at 0.</summary>
    public const float STANDING_Y = TILE_HEIGHT / 2f + CAPSULE_HEIGHT / 2f;

    /// <summary>
    /// There is no Rigidbody, so a tile moves only when its transform is set. The position is
    /// assigned after the parent and is therefore in world space.
    /// </summary>
    public static GameObject Tile(string name, Vector3 position, Transform? parent = null)
    {
        var tile = new GameObject(name) { Tag = "Hex" };
        if (parent != null)
            tile.Transform.SetParent(parent, false);
        tile.Transform.Position = position;
        var collider = tile.AddComponent<HexPrismCollider>();
        collider.Radius = 1f;
        collider.Height = TILE_HEIGHT;
        tile.AddComponent<PhysicsLog>();
        return tile;
    }

    public static GameObject Character(string name, Vector3 position, bool useGravity = true)
    {
        var character = new GameObject(name) { Tag = "Player" };
        character.Transform.Position = position;
        var collider = character.AddComponent<CapsuleCollider>();
        collider.Radius = CAPSULE_RADIUS;
        // The full height including the round ends, which is why STANDING_Y adds half of it: 0.25
        // + 0.8 = 1.05.
        collider.Height = CAPSULE_HEIGHT;
        var body = character.AddComponent<Rigidbody>();
        // Keeps the capsule upright; a tilted one would rest at another height.
        body.FreezeRotation = true;
        body.UseGravity = useGravity;
        character.AddComponent<PhysicsLog>();
        return character;
    }

    public static GameObject DeadZone(Vector3 position, Vector3 size)
    {
        var zone = new GameObject("DeadZone") { Tag = "DeadZone" };
        zone.Transform.Position = position;
        var collider = zone.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = true;
        zone.AddComponent<PhysicsLog>();
        return zone;
    }

    /// <summary>
    /// Only for objects that carry a PhysicsLog; the result is null for others.
    /// </summary>
    public static PhysicsLog Log(this GameObject gameObject) => gameObject.GetComponent<PhysicsLog>()!;

    public static float Y(this GameObject gameObject) => gameObject.Transform.Position.Y;

    /// <summary>
    /// 50 steps make one second.
    /// </summary>
    public static void Steps(int count) => EngineLoop.Step(0.02f, count);
}
