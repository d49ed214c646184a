using System.Globalization;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>A whole number, such as a coin balance.</summary>
public class ObservableInt : ObservableBase
{
    private int _value;

    public ObservableInt(short key, int defaultValue = 0)
        : base(key)
    {
        _value = defaultValue;
    }

    public int Value => _value;

    public void Add(int val)
    {
        _value += val;
        MarkDirty();
    }

    public void Set(int val)
    {
        _value = val;
        MarkDirty();
    }

    /// <summary>Takes <paramref name="amount"/> only when that much is there; the value never goes below it.</summary>
    public bool TryTake(int amount)
    {
        if (_value < amount)
            return false;

        _value -= amount;
        MarkDirty();
        return true;
    }

    public override byte[] ToBytes()
    {
        var data = new byte[4];
        EndianBitConverter.Big.CopyBytes(_value, data, 0);
        return data;
    }

    // Filling from a stored or received whole value is not a change of ours to broadcast.
    public override void FromBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _value = EndianBitConverter.Big.ToInt32(data, 0);
    }

    public override string SerializeToString() => _value.ToString(CultureInfo.InvariantCulture);

    public override void DeserializeFromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _value = int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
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
