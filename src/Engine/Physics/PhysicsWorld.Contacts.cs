using System.Numerics;
using Jitter2.Dynamics;

namespace HexKnockout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Pairs of solid colliders in contact, by pair key; an enter is raised only for a pair not in here.
    private readonly Dictionary<long, (Collider A, Collider B)> _touching = new();
    private readonly List<Begun> _begun = new();
    private readonly List<long> _ended = new();

    private void ResetContacts()
    {
        _touching.Clear();
        _begun.Clear();
    }

    /// <summary>Jitter reports a new contact pair from inside its step; note it and answer after the step.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var point = arbiter.Body1.Position + data.Contact0.RelativePosition1;
        _begun.Add(new Begun(data.Key.Key1, data.Key.Key2, point.ToNumerics(), data.Contact0.Normal.ToNumerics()));
    }

    private void CollectCollisions()
    {
        // A pair whose arbiter is gone has ended, however it ended (separation, removal, rebuilt shapes).
        foreach (var (key, (a, b)) in _touching)
        {
            if (a.Shape == null || b.Shape == null || !HasArbiter(a.Shape.ShapeId, b.Shape.ShapeId))
                _ended.Add(key);
        }

        foreach (var key in _ended)
            _touching.Remove(key);
        _ended.Clear();

        foreach (var begun in _begun)
        {
            if (!_byShapeId.TryGetValue(begun.Shape1, out var first) || !_byShapeId.TryGetValue(begun.Shape2, out var second))
                continue;
            if (!_touching.TryAdd(PairKey(first, second), (first, second)))
                continue;

            // Jitter's normal pushes its second body along it and the first against it.
            _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, first, second, new Collision(second, begun.Point, -begun.Normal)));
            _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, second, first, new Collision(first, begun.Point, begun.Normal)));
        }

        _begun.Clear();
    }

    private bool HasArbiter(ulong shapeA, ulong shapeB) =>
        shapeA < shapeB ? _jitter.GetArbiter(shapeA, shapeB, out _) : _jitter.GetArbiter(shapeB, shapeA, out _);

    private void DropContactsOf(Collider collider)
    {
        foreach (var (key, (a, b)) in _touching)
        {
            if (a == collider || b == collider)
                _ended.Add(key);
        }

        foreach (var key in _ended)
            _touching.Remove(key);
        _ended.Clear();
    }

    private readonly record struct Begun(ulong Shape1, ulong Shape2, Vector3 Point, Vector3 Normal);
}
