/*
 * Supplies the text encodings for the base map property and gives null values a meaning of their
 * own: removal.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>A map of texts to texts.</summary>
public class ObservableDictionary : ObservableDictionaryBase<string, string>
{
    public ObservableDictionary(short key)
        : base(key, null)
    {
    }

    public ObservableDictionary(short key, IDictionary<string, string> defaultValues)
        : base(key, defaultValues)
    {
        ArgumentNullException.ThrowIfNull(defaultValues);
    }

    /// <summary>Stores the value; an absent value removes the key instead.</summary>
    public override void SetValue(string key, string? value)
    {
        // A null kept in the map would fail when the byte form is written. Remove queues its entry
        // and marks the property dirty even when the key was absent, so SetValue("a", null) on an
        // empty map still produces an update.
        if (value == null)
            Remove(key);
        else
            base.SetValue(key, value);
    }

    public override byte[] ToBytes() => UnderlyingDictionary.ToBytes();

    public override void FromBytes(byte[] data) => UnderlyingDictionary.FromBytes(data);

    protected override void WriteKey(EndianBinaryWriter writer, string key) => writer.Write(key);

    protected override string ReadKey(EndianBinaryReader reader) => reader.ReadString();

    protected override void WriteValue(EndianBinaryWriter writer, string value) => writer.Write(value);

    protected override string ReadValue(EndianBinaryReader reader) => reader.ReadString();
}
