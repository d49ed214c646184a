using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Physics;

namespace HexKnockout.Game.Scenes;

/// <summary>The trigger volume below the field: whoever falls into it is out ("DeadZone").</summary>
public static class DeadZoneBuilder
{
    public const float DEAD_ZONE_HEIGHT = -13f;

    /// <summary>Wide enough that nothing falls past it, whatever the field's size.</summary>
    public const float DEAD_ZONE_WIDTH = 200f;

    public static GameObject Build()
    {
        var zone = new GameObject("DeadZone") { Tag = "DeadZone" };
        zone.Transform.Position = new Vector3(0f, DEAD_ZONE_HEIGHT, 0f);
        var volume = zone.AddComponent<BoxCollider>();
        volume.Size = new Vector3(DEAD_ZONE_WIDTH, 2f, DEAD_ZONE_WIDTH);
        volume.IsTrigger = true;
        return zone;
    }
}
