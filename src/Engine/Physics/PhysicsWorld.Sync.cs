using System.Numerics;
using Jitter2.Dynamics;

namespace HexKnockout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Brings every body to where its transform is now. A moved dynamic or static body is placed
    /// there directly (Jitter keeps its contacts, so a walking character does not touch its tile
    /// anew each step); a kinematic body gets the velocity that takes it there within the step, so
    /// it pushes what stands in its way.
    /// </summary>
    private void PushTransforms(float deltaTime)
    {
        foreach (var entry in _entries)
        {
            var body = entry.Jitter!;
            var transform = entry.Owner.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (entry.Rigidbody is { IsPuppet: true } && body.MotionType == MotionType.Dynamic)
            {
                // A puppet starts every step at rest where its transform is, whatever the last
                // step's contacts did to it; it is never pulled back, so it cannot drift.
                body.Velocity = Jitter2.LinearMath.JVector.Zero;
                body.Position = position.ToJitter();
                body.Orientation = rotation.ToJitter();
                body.SetActivationState(true);
            }
            else if (body.MotionType == MotionType.Kinematic)
            {
                body.Velocity = ((position - body.Position.ToNumerics()) / deltaTime).ToJitter();
                if (rotation != entry.SyncedRotation)
                    body.Orientation = rotation.ToJitter();
            }
            else
            {
                Place(entry, body, position, rotation);
            }

            entry.SyncedPosition = position;
            entry.SyncedRotation = rotation;
        }
    }

    /// <summary>Writes the simulated poses of moving dynamic bodies back to their transforms.</summary>
    private void PullTransforms()
    {
        foreach (var entry in _entries)
        {
            var body = entry.Jitter!;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive || entry.Rigidbody is { IsPuppet: true })
                continue;
            var transform = entry.Owner.Transform;
            transform.Position = body.Position.ToNumerics();
            if (!entry.Rigidbody!.FreezeRotation)
                transform.Rotation = body.Orientation.ToNumerics();

            // Read back: under a parent the transform may round, and that must not count as a move.
            entry.SyncedPosition = transform.Position;
            entry.SyncedRotation = transform.Rotation;
        }
    }

    /// <summary>Detectors hang under moving characters: put them where their parent went in this step.</summary>
    private void FollowTriggers()
    {
        foreach (var entry in _entries)
        {
            if (!entry.HasTrigger || entry.Jitter!.MotionType == MotionType.Dynamic)
                continue;
            var transform = entry.Owner.Transform;
            Place(entry, entry.Jitter, transform.Position, transform.Rotation);
        }
    }

    private static void Place(PhysicsBody entry, RigidBody body, Vector3 position, Quaternion rotation)
    {
        if (position != entry.SyncedPosition)
        {
            body.Position = position.ToJitter();
            entry.SyncedPosition = position;
        }

        if (rotation != entry.SyncedRotation)
        {
            body.Orientation = rotation.ToJitter();
            entry.SyncedRotation = rotation;
        }
    }
}
