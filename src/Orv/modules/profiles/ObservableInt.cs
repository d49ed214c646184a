using System.Globalization;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>A whole number, such as a coin balance.</summary>
public class ObservableInt : ObservableNumber<int>
{
    public ObservableInt(short key, int defaultValue = 0)
        : base(key, defaultValue)
    {
    }

    public override byte[] ToBytes()
    {
        var data = new byte[4];
        EndianBitConverter.Big.CopyBytes(Value, data, 0);
        return data;
    }

    // Filling from a stored or received whole value is not a change of ours to broadcast.
    public override void FromBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Value = EndianBitConverter.Big.ToInt32(data, 0);
    }

    public override string SerializeToString() => Value.ToString(CultureInfo.InvariantCulture);

    public override void DeserializeFromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Value = int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }
}
