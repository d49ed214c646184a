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

    // A point cloud works out its mass, inertia and centre by sampling its surface, about a third
    // of a millisecond per shape; a field's hundreds of tiles of one size made the first physics
    // step of a new field take as long. A clone of a shape of the same size shares those results.
    private static Prototype? _lastMade;

    private protected override RigidBodyShape CreateShape()
    {
        var made = _lastMade;
        if (made == null || made.Radius != _radius || made.Height != _height)
        {
            made = new Prototype(_radius, _height, MakeShape(_radius, _height));
            _lastMade = made;
        }

        return made.Shape.Clone();
    }

    private static PointCloudShape MakeShape(float radius, float height)
    {
        Span<JVector> corners = stackalloc JVector[12];
        var half = height / 2f;
        for (var i = 0; i < 6; i++)
        {
            var angle = i * MathF.PI / 3f;
            var x = radius * MathF.Cos(angle);
            var z = radius * MathF.Sin(angle);
            corners[2 * i] = new JVector(x, half, z);
            corners[2 * i + 1] = new JVector(x, -half, z);
        }

        return new PointCloudShape(corners);
    }

    /// <summary>A shape never given to a body, only cloned, with the size it was made for.</summary>
    private sealed record Prototype(float Radius, float Height, PointCloudShape Shape);
}
