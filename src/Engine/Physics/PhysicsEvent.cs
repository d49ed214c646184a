namespace HexKnockout.Engine.Physics;

/// <summary>A callback owed to the behaviours of <see cref="Receiver"/>'s object, raised once the step is over.</summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider Receiver, Collider Other, Collision? Collision);
