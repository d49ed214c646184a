/*
 * Holds one text as a profile property whose update is the whole text again, so no queue of
 * changes is kept and ClearUpdates has nothing to drop.
 */
using System.Text;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>A text value; its byte form is the bare UTF-8 text, its length given by the profile's entry.</summary>
public class ObservableString : ObservableBase
{
    private string _value;

    public ObservableString(short key, string defaultVal = "")
        : base(key)
    {
        ArgumentNullException.ThrowIfNull(defaultVal);
        _value = defaultVal;
    }

    public string Value => _value;

    public void Set(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _value = value;
        // Marks even when the new text equals the old one.
        MarkDirty();
    }

    public override byte[] ToBytes() => Encoding.UTF8.GetBytes(_value);

    public override void FromBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _value = Encoding.UTF8.GetString(data);
        // ApplyUpdates relies on this mark and adds none, so an update marks once; a plain fill
        // marks too, unlike DeserializeFromString.
        MarkDirty();
    }

    public override string SerializeToString() => _value;

    public override void DeserializeFromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _value = value;
    }

    public override byte[] GetUpdates() => ToBytes();

    public override void ApplyUpdates(byte[] data) => FromBytes(data);

    public override void ClearUpdates()
    {
    }
}
