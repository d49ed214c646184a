/*
 * Selects which physics callback a PhysicsEvent owes its receiver's object.
 */
namespace HexKnockout.Engine.Physics;

internal enum PhysicsEventKind
{
    CollisionEnter,
    TriggerEnter,
    TriggerExit,
}
