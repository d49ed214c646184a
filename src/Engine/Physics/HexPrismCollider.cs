using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HexKnockout.Engine.Physics;

/// <summary>
/// A hexagonal prism standing on the object's Y axis, the shape of a field tile. Its corners lie
/// on the X axis and every 60 degrees from it, so two flat sides face along Z.
/// </summary>
public sealed class HexPrismCollider : Collider
{
    private float _radius = 1f;
    private float _height = 0.5f;

    /// <summary>Distance from the axis to a corner.</summary>
    public float Radius
    {
        get => _radius;
        set => ChangeSize(ref _radius, value);
    }

    /// <summary>Full height, centred on the object's origin.</summary>
    public float Height
    {
        get => _height;
        set => ChangeSize(ref _height, value);
    }

    private protected override RigidBodyShape CreateShape()
    {
        Span<JVector> corners = stackalloc JVector[12];
        var half = _height / 2f;
        for (var i = 0; i < 6; i++)
        {
            var angle = i * MathF.PI / 3f;
            var x = _radius * MathF.Cos(angle);
            var z = _radius * MathF.Sin(angle);
            corners[2 * i] = new JVector(x, half, z);
            corners[2 * i + 1] = new JVector(x, -half, z);
        }

        return new PointCloudShape(corners);
    }
}
