namespace HexKnockout.Engine.Rendering;

/// <summary>
/// The parameters a character's animation reads: bools and floats that hold their value, and triggers
/// that stay set until the animation consumes them (or <see cref="ResetTrigger"/> clears them).
/// The character uses "Running" (bool), "Jump" (trigger) and "Yeah" (trigger or bool, the cheer).
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);

    /// <summary>Playback speed of the animation that reads this animator; 1 is normal.</summary>
    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        bools[name] = value;
    }

    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return bools.GetValueOrDefault(name);
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        floats[name] = value;
    }

    public float GetFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return floats.GetValueOrDefault(name);
    }

    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        triggers.Add(name);
    }

    public void ResetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        triggers.Remove(name);
    }

    /// <summary>Whether the trigger is set and waiting, without consuming it.</summary>
    public bool GetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return triggers.Contains(name);
    }

    /// <summary>Clears the trigger and tells whether it was set: the animation's way of reacting once.</summary>
    public bool ConsumeTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return triggers.Remove(name);
    }
}
