using System.Numerics;
using Jitter2.Dynamics;

namespace HexKnockout.Engine.Physics;

/// <summary>
/// The physics side of one game object: its Jitter body, built from the object's enabled
/// colliders and rigid body, and the pose last exchanged with its transform.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(GameObject owner)
    {
        Owner = owner;
    }

    public GameObject Owner { get; }

    public RigidBody? Jitter { get; set; }

    public Rigidbody? Rigidbody { get; set; }

    /// <summary>The nearest enabled rigid body on this object or above it; colliders that share one never meet.</summary>
    public Rigidbody? Group { get; set; }

    public List<Collider> Colliders { get; } = new();

    public bool HasTrigger { get; set; }

    public bool Changed { get; set; }

    public Vector3 SyncedPosition { get; set; }

    public Quaternion SyncedRotation { get; set; }

    public static void ApplyMotionType(RigidBody body, Rigidbody rigidbody) =>
        body.MotionType = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
}
