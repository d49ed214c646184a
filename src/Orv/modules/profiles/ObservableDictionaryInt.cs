/*
 * Fixes the keys and values of a dictionary property to int: UnderlyingDictionary encodes the
 * whole map, while single keys and values pass through the four read and write hooks, one 32-bit
 * integer each.
 */
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>A map of whole numbers to whole numbers.</summary>
public class ObservableDictionaryInt : ObservableDictionaryBase<int, int>
{
    private static readonly VyLogger Logger = LogManager.GetLogger(nameof(ObservableDictionaryInt));

    public ObservableDictionaryInt(short key)
        : base(key, null)
    {
    }

    public ObservableDictionaryInt(short key, IDictionary<int, int> defaultValues)
        : base(key, defaultValues)
    {
        // Null is refused by this overload only; the one-argument constructor itself passes null
        // to the base when there are no defaults.
        ArgumentNullException.ThrowIfNull(defaultValues);
    }

    public override byte[] ToBytes() => UnderlyingDictionary.ToBytes();

    public override void FromBytes(byte[] data) => UnderlyingDictionary.FromBytes(data);

    protected override void OnApplyingUpdates(int count) => Logger.Error("Updates count: " + count);

    protected override void WriteKey(EndianBinaryWriter writer, int key) => writer.Write(key);

    /// <summary>
    /// Must consume the same four bytes WriteKey produces, or what follows is misread.
    /// </summary>
    protected override int ReadKey(EndianBinaryReader reader) => reader.ReadInt32();

    protected override void WriteValue(EndianBinaryWriter writer, int value) => writer.Write(value);

    protected override int ReadValue(EndianBinaryReader reader) => reader.ReadInt32();
}
