using System.Numerics;
using Jitter2.Dynamics;

namespace HexKnockout.Engine.Physics;

/// <summary>
/// Makes the object's colliders one moving body. Each fixed step the body starts from the
/// transform (a behaviour may have moved it, as the characters walk by moving their transform)
/// and the simulated position is written back afterwards. A kinematic body is driven by its
/// transform alone and pushes dynamic bodies out of its way.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation;
    private bool _isPuppet;
    private float _mass = 1f;
    private Vector3 _velocity;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            ApplyGravity();
        }
    }

    /// <summary>
    /// A body shown where another machine says it is (a remote player): it falls by no gravity,
    /// keeps no velocity and is not moved by the simulation, so it stays exactly at its transform,
    /// yet it still touches what it meets there. Its own <see cref="UseGravity"/> is kept for when
    /// the puppet mode ends.
    /// </summary>
    public bool IsPuppet
    {
        get => _isPuppet;
        set
        {
            if (_isPuppet == value)
                return;
            _isPuppet = value;
            ApplyGravity();
        }
    }

    /// <summary>Linear velocity in units per second; setting it replaces the whole velocity and wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Jitter is { } body ? body.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Jitter is { MotionType: MotionType.Dynamic } body)
            {
                body.Velocity = value.ToJitter();
                body.SetActivationState(true);
            }
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (Jitter is { } body)
                PhysicsBody.ApplyMotionType(body, this);
        }
    }

    /// <summary>Keeps the body upright: contacts move it but never turn it (characters).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Jitter is { } body)
                body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
            if (Jitter is { } body)
                body.SetMassInertia(value);
        }
    }

    /// <summary>False while the body rests and the simulation skips it.</summary>
    public bool IsAwake => Jitter?.IsActive ?? false;

    internal PhysicsBody? Body { get; set; }

    private RigidBody? Jitter => Body?.Jitter;

    public void WakeUp() => Jitter?.SetActivationState(true);

    /// <summary>Hands the settings to the object's Jitter body; a new body also takes the velocity kept while it was out of the world.</summary>
    internal void ApplyTo(RigidBody body, bool isNew)
    {
        PhysicsBody.ApplyMotionType(body, this);
        body.AffectedByGravity = _useGravity && !_isPuppet;
        body.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.SetMassInertia(_mass);

        // Characters lose no speed in the air; the tiny default damping would shorten every jump.
        body.Damping = (0f, body.Damping.angular);
        if (isNew && !_isKinematic)
            body.Velocity = _velocity.ToJitter();
    }

    private void ApplyGravity()
    {
        if (Jitter is not { } body)
            return;
        var affected = _useGravity && !_isPuppet;
        body.AffectedByGravity = affected;

        // Jitter prepares the next step's gravity at the end of the previous one; without
        // this a body frozen in mid-air would keep one step's worth of fall speed.
        if (!affected)
            body.Data.DeltaVelocity = Jitter2.LinearMath.JVector.Zero;
        body.SetActivationState(true);
    }

    protected override void OnEnable() => PhysicsWorld.Current.MarkChanged(GameObject);

    protected override void OnDisable()
    {
        // Keep the velocity so that reactivating the object resumes the motion it had.
        if (Jitter is { } body)
            _velocity = body.Velocity.ToNumerics();
        PhysicsWorld.Current.MarkChanged(GameObject);
    }
}
