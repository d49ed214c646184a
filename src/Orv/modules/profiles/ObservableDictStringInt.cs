/*
 * Gives the base map property its string key and int32 value encodings; queueing, change marks and
 * the JSON form come from the base.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>A map of texts to whole numbers.</summary>
public class ObservableDictStringInt : ObservableDictionaryBase<string, int>
{
    public ObservableDictStringInt(short key)
        : base(key, null)
    {
    }

    public ObservableDictStringInt(short key, IDictionary<string, int> defaultValues)
        : base(key, defaultValues)
    {
        ArgumentNullException.ThrowIfNull(defaultValues);
    }

    public override byte[] ToBytes() => UnderlyingDictionary.ToBytes();

    /// <summary>
    /// Works on the map directly and not through SetValue, so no update is queued and no change is
    /// marked.
    /// </summary>
    public override void FromBytes(byte[] data) => UnderlyingDictionary.FromBytes(data);

    protected override void WriteKey(EndianBinaryWriter writer, string key) => writer.Write(key);

    protected override string ReadKey(EndianBinaryReader reader) => reader.ReadString();

    protected override void WriteValue(EndianBinaryWriter writer, int value) => writer.Write(value);

    protected override int ReadValue(EndianBinaryReader reader) => reader.ReadInt32();
}
