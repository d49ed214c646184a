using System.Collections;

namespace HexKnockout.Engine;

public abstract partial class Behaviour
{
    private List<Coroutine>? _routines;

    /// <summary>
    /// Starts a routine and runs it at once up to its first yield. It stops when the behaviour is
    /// disabled, its object deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !_enabled || !GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"A routine cannot start on {this}: it is not active.");
        var coroutine = new Coroutine(this, routine);
        (_routines ??= new List<Coroutine>()).Add(coroutine);
        World.Routines.Add(coroutine);
        coroutine.Advance();
        return coroutine;
    }

    public void StopCoroutine(Coroutine coroutine)
    {
        ArgumentNullException.ThrowIfNull(coroutine);
        if (coroutine.Owner == this)
            coroutine.Finish();
    }

    public void StopAllCoroutines()
    {
        var routines = _routines;
        if (routines == null)
            return;
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count)
                routines[i].Finish();
        }
    }

    internal void ForgetRoutine(Coroutine coroutine) => _routines?.Remove(coroutine);
}
