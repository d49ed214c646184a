using Jitter2.Collision.Shapes;

namespace HexKnockout.Engine.Physics;

/// <summary>An upright capsule (along the object's Y axis), the usual shape of a character.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => ChangeSize(ref _radius, value);
    }

    /// <summary>Full height, end caps included; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set => ChangeSize(ref _height, value);
    }

    private protected override RigidBodyShape CreateShape() => new CapsuleShape(_radius, MathF.Max(0f, _height - 2f * _radius));
}
