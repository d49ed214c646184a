using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HexKnockout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Overlaps found at the last step and at this one, by pair key, in the order they were found.
    private Dictionary<long, (Collider A, Collider B)> _overlaps = new();
    private Dictionary<long, (Collider A, Collider B)> _overlapsNow = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    private void ResetTriggers()
    {
        _overlaps.Clear();
        _overlapsNow.Clear();
    }

    /// <summary>
    /// Triggers are kept out of Jitter's contact generation, so their overlaps are looked up here:
    /// every trigger asks the broadphase tree what its box touches, solid or trigger, moving or
    /// static, and tests the shapes exactly. Enters are raised before exits, so a detector that
    /// slides from one tile onto the next never sees its count drop to zero in between.
    /// </summary>
    private void FindOverlaps()
    {
        FollowTriggers();
        foreach (var entry in _entries)
        {
            if (!entry.HasTrigger)
                continue;
            foreach (var trigger in entry.Colliders)
            {
                if (trigger.IsTrigger)
                    FindOverlapsOf(entry, trigger);
            }
        }

        foreach (var (key, (a, b)) in _overlapsNow)
        {
            if (!_overlaps.ContainsKey(key))
                QueueBoth(PhysicsEventKind.TriggerEnter, a, b);
        }

        foreach (var (key, (a, b)) in _overlaps)
        {
            if (!_overlapsNow.ContainsKey(key))
                QueueBoth(PhysicsEventKind.TriggerExit, a, b);
        }

        (_overlaps, _overlapsNow) = (_overlapsNow, _overlaps);
        _overlapsNow.Clear();
    }

    private void FindOverlapsOf(PhysicsBody entry, Collider trigger)
    {
        var shape = trigger.Shape!;
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        _jitter.DynamicTree.Query(_candidates, in box);
        foreach (var candidate in _candidates)
        {
            if (candidate is not RigidBodyShape other || other == shape || !_byShapeId.TryGetValue(other.ShapeId, out var collider))
                continue;
            var otherEntry = collider.Body!;
            if (otherEntry == entry || (entry.Group != null && entry.Group == otherEntry.Group))
                continue;
            var key = PairKey(trigger, collider);
            if (!_overlapsNow.ContainsKey(key) && Overlap(shape, other))
                _overlapsNow.Add(key, (trigger, collider));
        }
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var orientationA = a.RigidBody.Orientation;
        var orientationB = b.RigidBody.Orientation;
        var positionA = a.RigidBody.Position;
        var positionB = b.RigidBody.Position;
        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }

    /// <summary>A collider that leaves the world ends its overlaps; the objects left behind hear of it.</summary>
    private void EndOverlapsOf(Collider collider)
    {
        foreach (var (key, (a, b)) in _overlaps)
        {
            if (a != collider && b != collider)
                continue;
            _ended.Add(key);
            QueueBoth(PhysicsEventKind.TriggerExit, a, b);
        }

        foreach (var key in _ended)
            _overlaps.Remove(key);
        _ended.Clear();
    }

    private void QueueBoth(PhysicsEventKind kind, Collider a, Collider b)
    {
        _events.Add(new PhysicsEvent(kind, a, b, null));
        _events.Add(new PhysicsEvent(kind, b, a, null));
    }
}
