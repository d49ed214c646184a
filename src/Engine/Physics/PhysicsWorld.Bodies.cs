using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterWorld = Jitter2.World;

namespace HexKnockout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly List<Collider> _enabledColliders = new();
    private readonly List<RigidBodyShape> _newShapes = new();

    private void ApplyChanges()
    {
        for (var i = 0; i < _changed.Count; i++)
        {
            var entry = _changed[i];
            entry.Changed = false;
            Rebuild(entry);
        }

        _changed.Clear();
    }

    /// <summary>Makes the object's Jitter body match its enabled colliders and rigid body, or removes it.</summary>
    private void Rebuild(PhysicsBody entry)
    {
        var owner = entry.Owner;
        _enabledColliders.Clear();
        foreach (var collider in owner.GetComponents<Collider>())
        {
            if (collider.IsActiveAndEnabled)
                _enabledColliders.Add(collider);
        }

        var rigidbody = owner.GetComponent<Rigidbody>() is { IsActiveAndEnabled: true } enabled ? enabled : null;
        foreach (var collider in entry.Colliders)
        {
            if (!_enabledColliders.Contains(collider))
                Forget(collider);
        }

        if (entry.Rigidbody != rigidbody)
            entry.Rigidbody?.Body = null;
        entry.Rigidbody = rigidbody;
        entry.Colliders.Clear();
        if (_enabledColliders.Count == 0 && rigidbody == null)
        {
            RemoveBody(entry);
            return;
        }

        var isNew = entry.Jitter == null;
        var body = entry.Jitter ?? CreateBody(entry);
        if (!isNew)
            ClearShapes(body);
        if (rigidbody == null)
            body.MotionType = MotionType.Static;
        else
            rigidbody.Body = entry;
        entry.Group = FindGroup(owner);
        entry.HasTrigger = false;
        _newShapes.Clear();
        foreach (var collider in _enabledColliders)
        {
            if (collider.Id == 0)
                collider.Id = ++_nextColliderId;
            var shape = collider.CreatePlacedShape();
            collider.Body = entry;
            collider.Shape = shape;
            _byShapeId[shape.ShapeId] = collider;
            _newShapes.Add(shape);
            entry.Colliders.Add(collider);
            entry.HasTrigger |= collider.IsTrigger;
        }

        // The pair filter reads the colliders' flags, so they are in place before the shapes go in.
        body.AddShapes(_newShapes, MassInertiaUpdateMode.Preserve);
        rigidbody?.ApplyTo(body, isNew);
    }

    private RigidBody CreateBody(PhysicsBody entry)
    {
        var body = _jitter.CreateRigidBody();
        body.Tag = entry;
        body.BeginCollide += OnBeginCollide;
        var transform = entry.Owner.Transform;
        entry.SyncedPosition = transform.Position;
        entry.SyncedRotation = transform.Rotation;
        body.Position = entry.SyncedPosition.ToJitter();
        body.Orientation = entry.SyncedRotation.ToJitter();
        entry.Jitter = body;
        return body;
    }

    private void ClearShapes(RigidBody body)
    {
        // Jitter wakes whatever rested on the removed shapes, so a body on a vanished tile falls.
        foreach (var shape in body.Shapes)
            _byShapeId.Remove(shape.ShapeId);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
    }

    private void RemoveBody(PhysicsBody entry)
    {
        if (entry.Jitter is { } body)
        {
            ClearShapes(body);
            _jitter.Remove(body);
            entry.Jitter = null;
        }

        _byObject.Remove(entry.Owner);
        _entries.Remove(entry);
    }

    /// <summary>A collider leaves the world: its overlaps end (with exits), its contacts are dropped.</summary>
    private void Forget(Collider collider)
    {
        EndOverlapsOf(collider);
        DropContactsOf(collider);
        collider.Detach();
    }

    private static Rigidbody? FindGroup(GameObject owner)
    {
        for (var transform = owner.Transform; transform != null; transform = transform.Parent)
        {
            if (transform.GameObject.GetComponent<Rigidbody>() is { IsActiveAndEnabled: true } rigidbody)
                return rigidbody;
        }

        return null;
    }

    /// <summary>
    /// Decides once per new pair of shapes whether Jitter should generate contacts: triggers never
    /// push, and the colliders of one character (its body and the detectors under it) never meet.
    /// </summary>
    private bool MayCollide(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!JitterWorld.DefaultDynamicTreeFilter(a, b))
            return false;
        if (a is not RigidBodyShape shapeA || b is not RigidBodyShape shapeB
            || !_byShapeId.TryGetValue(shapeA.ShapeId, out var colliderA)
            || !_byShapeId.TryGetValue(shapeB.ShapeId, out var colliderB))
            return true;
        if (colliderA.IsTrigger || colliderB.IsTrigger)
            return false;
        var group = colliderA.Body?.Group;
        return group == null || group != colliderB.Body?.Group;
    }
}
