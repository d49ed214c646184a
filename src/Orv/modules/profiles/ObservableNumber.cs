using System.Numerics;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>
/// A number changed by whole amounts. Its kinds differ in their byte and string forms only; the
/// whole update is the value, so there is never a queue to clear.
/// </summary>
public abstract class ObservableNumber<T> : ObservableBase
    where T : struct, INumber<T>
{
    protected ObservableNumber(short key, int defaultValue)
        : base(key)
    {
        Value = T.CreateChecked(defaultValue);
    }

    public T Value { get; protected set; }

    public void Add(int val)
    {
        Value += T.CreateChecked(val);
        MarkDirty();
    }

    public void Set(int val)
    {
        Value = T.CreateChecked(val);
        MarkDirty();
    }

    /// <summary>Takes <paramref name="amount"/> only when that much is there; the value never goes below it.</summary>
    public bool TryTake(int amount)
    {
        var taken = T.CreateChecked(amount);
        if (Value < taken)
            return false;

        Value -= taken;
        MarkDirty();
        return true;
    }

    public override byte[] GetUpdates() => ToBytes();

    public override void ApplyUpdates(byte[] data)
    {
        FromBytes(data);
        MarkDirty();
    }

    public override void ClearUpdates()
    {
    }
}
