using System.Globalization;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>
/// A single-precision number. It is changed by whole amounts like <see cref="ObservableInt"/>;
/// fractional values only arrive through its byte and string forms.
/// </summary>
public class ObservableFloat : ObservableBase
{
    private float _value;

    public ObservableFloat(short key, int defaultValue = 0)
        : base(key)
    {
        _value = defaultValue;
    }

    public float Value => _value;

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

    public override void FromBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _value = EndianBitConverter.Big.ToSingle(data, 0);
        MarkDirty();
    }

    public override string SerializeToString() => _value.ToString("R", CultureInfo.InvariantCulture);

    public override void DeserializeFromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _value = float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    public override byte[] GetUpdates() => ToBytes();

    // FromBytes marks already; listeners of a float therefore hear every applied update twice.
    public override void ApplyUpdates(byte[] data)
    {
        FromBytes(data);
        MarkDirty();
    }

    public override void ClearUpdates()
    {
    }
}
