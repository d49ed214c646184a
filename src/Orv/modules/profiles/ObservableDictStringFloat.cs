/*
 * Supplies the text and float encodings for the base map property, which keeps the values and the
 * queue of changes.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>A map of texts to single-precision numbers.</summary>
public class ObservableDictStringFloat : ObservableDictionaryBase<string, float>
{
    public ObservableDictStringFloat(short key)
        : base(key, null)
    {
    }

    public ObservableDictStringFloat(short key, IDictionary<string, float> defaultValues)
        : base(key, defaultValues)
    {
        // The base constructor takes null as an empty map, so this check is what rejects a null
        // argument.
        ArgumentNullException.ThrowIfNull(defaultValues);
    }

    public override byte[] ToBytes() => UnderlyingDictionary.ToBytes();

    public override void FromBytes(byte[] data) => UnderlyingDictionary.FromBytes(data);

    protected override void WriteKey(EndianBinaryWriter writer, string key) => writer.Write(key);

    protected override string ReadKey(EndianBinaryReader reader) => reader.ReadString();

    protected override void WriteValue(EndianBinaryWriter writer, float value) => writer.Write(value);

    /// <summary>
    /// Must take exactly the bytes WriteValue wrote, or the next queued entry is read from the
    /// wrong place.
    /// </summary>
    protected override float ReadValue(EndianBinaryReader reader) => reader.ReadSingle();
}
