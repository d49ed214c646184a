using System.Numerics;
using Jitter2.Collision.Shapes;

namespace HexKnockout.Engine.Physics;

/// <summary>
/// A solid shape or, with <see cref="IsTrigger"/>, a volume that only reports overlaps. Sizes are
/// in world units: the transform's scale is not applied. On an object without a
/// <see cref="Rigidbody"/> the collider is a static body that still follows its transform when a
/// routine moves it. It is in the physics world only while it is enabled on an active object.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Reports overlaps through OnTriggerEnter/OnTriggerExit and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => Change(ref _isTrigger, value);
    }

    /// <summary>Offset of the shape from the object's origin, in the object's own axes.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    /// <summary>The rigid body on this object, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponent<Rigidbody>();

    /// <summary>Stable number for ordering pairs, given when the collider joins the world.</summary>
    internal int Id { get; set; }

    internal PhysicsBody? Body { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    internal RigidBodyShape CreatePlacedShape()
    {
        var shape = CreateShape();
        return _center == Vector3.Zero ? shape : new TransformedShape(shape, _center.ToJitter());
    }

    internal void Detach()
    {
        Body = null;
        Shape = null;
    }

    private protected abstract RigidBodyShape CreateShape();

    /// <summary>A size of the shape: only positive values make a shape.</summary>
    private protected void ChangeSize(ref float field, float value)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
        Change(ref field, value);
    }

    /// <summary>A size or flag changed: the shape is rebuilt before the next fixed step.</summary>
    private protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        if (IsActiveAndEnabled)
            PhysicsWorld.Current.MarkChanged(GameObject);
    }

    protected sealed override void OnEnable() => PhysicsWorld.Current.MarkChanged(GameObject);

    protected sealed override void OnDisable() => PhysicsWorld.Current.MarkChanged(GameObject);
}
