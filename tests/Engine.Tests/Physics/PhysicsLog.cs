/*
 * Keeps callbacks in the order they arrive, so that tests can compare whole sequences.
 */
using HexKnockout.Engine.Physics;

namespace HexKnockout.Engine.Tests.Physics;

/// <summary>Writes down every collision and trigger callback its object receives.</summary>
public sealed class PhysicsLog : Behaviour
{
    public List<Collision> Collisions { get; } = new();

    public List<string> Triggers { get; } = new();

    /// <summary>
    /// Runs after the entry is written, so the enter stays on record even if the handler
    /// deactivates the object.
    /// </summary>
    public Action<Collider>? OnEnter { get; set; }

    protected override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);

    protected override void OnTriggerEnter(Collider other)
    {
        Triggers.Add("enter " + other.GameObject.Name);
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => Triggers.Add("exit " + other.GameObject.Name);
}
