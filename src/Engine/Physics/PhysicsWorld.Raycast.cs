/*
 * Casts rays through Jitter's broadphase tree and maps the shape met back to its collider by shape
 * id.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace HexKnockout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Finds the nearest collider along a ray, triggers only when asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        // Zero, NaN and infinite lengths are refused, as dividing by them gives no unit vector.
        if (!(length > 0f) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "A ray needs a direction.");
        ArgumentOutOfRangeException.ThrowIfNegative(maxDistance);
        // Takes in pending collider changes first, so the ray need not wait for the next step.
        ApplyChanges();
        // With unit length, distance is in world units: direction (0, 0, 5) meeting a surface 3
        // away gives 3, not 0.6.
        var unit = direction / length;
        // Filtering during the cast keeps a skipped trigger from hiding a solid collider behind
        // it.
        bool Accept(IDynamicTreeProxy proxy) =>
            proxy is RigidBodyShape shape && _byShapeId.TryGetValue(shape.ShapeId, out var collider) && (hitTriggers || !collider.IsTrigger);
        if (!_jitter.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, Accept, null, out var proxy, out var normal, out var distance))
            return false;
        hit = new RaycastHit(_byShapeId[((RigidBodyShape)proxy!).ShapeId], origin + unit * distance, normal.ToNumerics(), distance);
        return true;
    }
}
