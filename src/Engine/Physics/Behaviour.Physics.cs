using HexKnockout.Engine.Physics;

namespace HexKnockout.Engine;

public abstract partial class Behaviour
{
    /// <summary>Runs after the fixed step in which one of this object's solid colliders began touching another.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Runs after the fixed step in which this object's collider and a trigger (or this trigger and another collider) began to overlap.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Runs after the fixed step in which an overlap ended, also when the other collider was deactivated or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    internal void RaiseCollisionEnter(Collision collision) =>
        InvokePhysics(static (b, c) => b.OnCollisionEnter(c), collision, "OnCollisionEnter");

    internal void RaiseTriggerEnter(Collider other) =>
        InvokePhysics(static (b, c) => b.OnTriggerEnter(c), other, "OnTriggerEnter");

    internal void RaiseTriggerExit(Collider other) =>
        InvokePhysics(static (b, c) => b.OnTriggerExit(c), other, "OnTriggerExit");

    private void InvokePhysics<T>(Action<Behaviour, T> callback, T argument, string phase)
    {
        if (!IsActiveAndEnabled)
            return;
        try
        {
            callback(this, argument);
        }
        catch (Exception exception)
        {
            // Same rule as the other callbacks: one faulty behaviour does not stop the others' events.
            EngineLog.Exception(exception, $"{phase} of {this}");
        }
    }
}
