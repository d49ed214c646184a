using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking.Members;

/// <summary>A replicated variable of a behaviour: how to read it, write it and tell that it changed.</summary>
internal abstract class NetVar
{
    /// <summary>Differs from the value last sent.</summary>
    public abstract bool IsDirty { get; }

    /// <summary>Writes the current value and remembers it as sent.</summary>
    public abstract void WriteCurrent(NetWriter writer);

    /// <summary>Reads a value and sets it; with <paramref name="runHook"/> the change hook runs after.</summary>
    public abstract void Read(NetReader reader, bool runHook, NetworkBehaviour owner);
}

internal sealed class NetVar<T>(Func<T> get, Action<T> set, Action<T>? hook) : NetVar
{
    private T _sent = default!;

    public override bool IsDirty => !EqualityComparer<T>.Default.Equals(get(), _sent);

    public override void WriteCurrent(NetWriter writer)
    {
        _sent = get();
        NetCodec<T>.Write(writer, _sent);
    }

    public override void Read(NetReader reader, bool runHook, NetworkBehaviour owner)
    {
        var value = NetCodec<T>.Read(reader);
        try
        {
            set(value);
            if (runHook)
                hook?.Invoke(value);
        }
        catch (Exception exception)
        {
            // The game's setter or hook failed; the bytes are read, so the stream stays in step.
            EngineLog.Exception(exception, $"Replicated variable of {owner}");
        }
    }
}
