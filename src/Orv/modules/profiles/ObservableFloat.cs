using System.Globalization;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>
/// A single-precision number. It is changed by whole amounts like <see cref="ObservableInt"/>;
/// fractional values only arrive through its byte and string forms.
/// </summary>
public class ObservableFloat : ObservableNumber<float>
{
    public ObservableFloat(short key, int defaultValue = 0)
        : base(key, defaultValue)
    {
    }

    public override byte[] ToBytes()
    {
        var data = new byte[4];
        EndianBitConverter.Big.CopyBytes(Value, data, 0);
        return data;
    }

    // Unlike a whole number, filling marks the value; listeners of a float therefore hear every
    // applied update twice.
    public override void FromBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Value = EndianBitConverter.Big.ToSingle(data, 0);
        MarkDirty();
    }

    public override string SerializeToString() => Value.ToString("R", CultureInfo.InvariantCulture);

    public override void DeserializeFromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Value = float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
