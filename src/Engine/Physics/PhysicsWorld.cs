using System.Numerics;
using JitterWorld = Jitter2.World;

namespace HexKnockout.Engine.Physics;

/// <summary>
/// The physics of the engine's world, run by the engine loop once per fixed step (50 per second
/// of game time). A step takes in what changed since the last one (objects activated or
/// deactivated, transforms moved by behaviours), simulates, writes the bodies' poses back to
/// their transforms and then raises the collision and trigger callbacks, so behaviours never see
/// a half-finished step. Single-threaded: the same scene stepped the same number of times always
/// ends in the same state.
/// </summary>
public sealed partial class PhysicsWorld
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private static PhysicsWorld? _current;

    private readonly Dictionary<GameObject, PhysicsBody> _byObject = new(ReferenceEqualityComparer.Instance);
    private readonly List<PhysicsBody> _entries = new();
    private readonly List<PhysicsBody> _changed = new();
    private readonly List<PhysicsEvent> _events = new();
    private JitterWorld _jitter = null!;
    private int _nextColliderId;

    private PhysicsWorld()
    {
        CreateJitterWorld();
    }

    /// <summary>The physics of the current engine world; created, and hooked into the loop, on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            if (_current != null)
                return _current;
            _current = new PhysicsWorld();
            EngineLoop.AddFixedStepHook(_current.Step);
            EngineLoop.Resetting += _current.Reset;
            return _current;
        }
    }

    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToNumerics();
        set => _jitter.Gravity = value.ToJitter();
    }

    /// <summary>Lets bodies that came to rest sleep until something touches or moves them (the default).</summary>
    public bool AllowSleeping
    {
        get => _jitter.AllowDeactivation;
        set => _jitter.AllowDeactivation = value;
    }

    /// <summary>Fixed steps simulated since the last reset.</summary>
    public long StepCount { get; private set; }

    /// <summary>Game objects that currently have a body in the simulation.</summary>
    public int BodyCount => _entries.Count(entry => entry.Jitter != null);

    /// <summary>Drops every body and pair and starts a fresh simulation with default gravity; the engine reset calls it.</summary>
    public void Reset()
    {
        foreach (var entry in _entries)
        {
            foreach (var collider in entry.Colliders)
                collider.Detach();
            entry.Rigidbody?.Body = null;
        }

        _byObject.Clear();
        _entries.Clear();
        _changed.Clear();
        _events.Clear();
        ResetContacts();
        ResetTriggers();
        _jitter.Dispose();
        CreateJitterWorld();
        StepCount = 0;
    }

    /// <summary>Runs one fixed step of <paramref name="deltaTime"/> seconds; the engine loop calls it.</summary>
    internal void Step(float deltaTime)
    {
        StepCount++;
        ApplyChanges();
        PushTransforms(deltaTime);
        _jitter.Step(deltaTime, multiThread: false);
        PullTransforms();
        CollectCollisions();
        FindOverlaps();
        Dispatch();
    }

    /// <summary>Notes that an object's colliders or rigid body changed; its body is rebuilt before the next step.</summary>
    internal void MarkChanged(GameObject owner)
    {
        if (!_byObject.TryGetValue(owner, out var entry))
        {
            entry = new PhysicsBody(owner);
            _byObject.Add(owner, entry);
            _entries.Add(entry);
        }

        if (entry.Changed)
            return;
        entry.Changed = true;
        _changed.Add(entry);
    }

    private void CreateJitterWorld()
    {
        _jitter = new JitterWorld
        {
            Gravity = DefaultGravity.ToJitter(),
        };
        _jitter.DynamicTree.Filter = MayCollide;
    }

    private void Dispatch()
    {
        // Callbacks may deactivate objects or add more events; those take effect at the next step.
        // Jitter reports new pairs in the order of its pair hash set, whose hashes are seeded per
        // process; callbacks run in the order of our own collider ids so behaviours that draw from
        // a seeded generator in a callback (a bot picking its next tile) draw in the same order.
        _events.Sort(EventOrder);
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!e.Receiver.GameObject.ActiveInHierarchy)
                continue;
            foreach (var behaviour in e.Receiver.GameObject.GetComponents<Behaviour>())
            {
                switch (e.Kind)
                {
                    case PhysicsEventKind.CollisionEnter:
                        behaviour.RaiseCollisionEnter(e.Collision!);
                        break;
                    case PhysicsEventKind.TriggerEnter:
                        behaviour.RaiseTriggerEnter(e.Other);
                        break;
                    default:
                        behaviour.RaiseTriggerExit(e.Other);
                        break;
                }
            }
        }

        _events.Clear();
    }

    private static int EventOrder(PhysicsEvent x, PhysicsEvent y)
    {
        var kind = x.Kind.CompareTo(y.Kind);
        if (kind != 0)
            return kind;
        var pair = PairKey(x.Receiver, x.Other).CompareTo(PairKey(y.Receiver, y.Other));
        return pair != 0 ? pair : x.Receiver.Id.CompareTo(y.Receiver.Id);
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}
