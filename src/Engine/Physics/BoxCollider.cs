/*
 * Supplies a box as the collider's shape, built from the current size each time the physics world
 * rebuilds the object's body.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace HexKnockout.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths along the object's axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            // Written as a negated test so that NaN, which fails every comparison, is refused too.
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box has positive edge lengths.");
            Change(ref _size, value);
        }
    }

    private protected override RigidBodyShape CreateShape() => new BoxShape(_size.ToJitter());
}
