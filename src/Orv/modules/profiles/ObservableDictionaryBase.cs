using System.Text.Json;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>
/// A map-valued property. Besides the map it keeps a queue of the local sets and removes since
/// the last <see cref="ClearUpdates"/>, so that only those travel as its update.
/// </summary>
public abstract class ObservableDictionaryBase<TKey, TValue> : ObservableBase
    where TKey : notnull
{
    public const byte SetOperation = 0;
    public const byte RemoveOperation = 1;

    private readonly Dictionary<TKey, TValue> _values;
    private readonly List<UpdateEntry> _updates = [];

    protected ObservableDictionaryBase(short key, IDictionary<TKey, TValue>? defaultValues)
        : base(key)
    {
        _values = defaultValues == null ? [] : new Dictionary<TKey, TValue>(defaultValues);
    }

    public IEnumerable<TValue> Values => _values.Values;

    public List<KeyValuePair<TKey, TValue>> Pairs => [.. _values];

    public Dictionary<TKey, TValue> UnderlyingDictionary => _values;

    public virtual void SetValue(TKey key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;

        // Queued before the dirty mark, so a listener that reads the update at once sees this change.
        _updates.Add(new UpdateEntry(SetOperation, key, value));
        MarkDirty();
    }

    /// <summary>Removes the key; the remove is queued and marked even when the key was not there.</summary>
    public void Remove(TKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
        _updates.Add(new UpdateEntry(RemoveOperation, key, default));
        MarkDirty();
    }

    public TValue? GetValue(TKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? value : default;
    }

    public override byte[] GetUpdates()
    {
        var stream = new MemoryStream();
        using (var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream))
        {
            writer.Write(_updates.Count);
            foreach (var entry in _updates)
            {
                writer.Write(entry.Operation);
                WriteKey(writer, entry.Key);
                if (entry.Operation == SetOperation)
                    WriteValue(writer, entry.Value!);
            }
        }

        return stream.ToArray();
    }

    /// <summary>
    /// Applies another node's queued changes. They are not queued again here, so a node that
    /// relays what it received passes on no delta for this property.
    /// </summary>
    public override void ApplyUpdates(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var reader = new EndianBinaryReader(EndianBitConverter.Big, new MemoryStream(data, writable: false));
        var count = reader.ReadInt32();
        OnApplyingUpdates(count);
        for (var i = 0; i < count; i++)
        {
            var operation = reader.ReadByte();
            var key = ReadKey(reader);
            if (operation == RemoveOperation)
                _values.Remove(key);
            else
                _values[key] = ReadValue(reader);
        }

        MarkDirty();
    }

    public override void ClearUpdates() => _updates.Clear();

    /// <summary>A JSON object with one field per entry; integer keys are written in decimal.</summary>
    public override string SerializeToString() => JsonSerializer.Serialize(_values);

    /// <summary>Merges a JSON object of the <see cref="SerializeToString"/> form into the map.</summary>
    public override void DeserializeFromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var entries = JsonSerializer.Deserialize<Dictionary<TKey, TValue>>(value);
        if (entries == null)
            return;

        // A JSON null would sit in the map until the byte form fails to write it.
        foreach (var (key, entry) in entries)
        {
            if (entry is null)
                throw new JsonException($"Entry {key} of dictionary property {Key} has no value");
        }

        foreach (var (key, entry) in entries)
            _values[key] = entry;
    }

    protected virtual void OnApplyingUpdates(int count)
    {
    }

    protected abstract void WriteKey(EndianBinaryWriter writer, TKey key);

    protected abstract TKey ReadKey(EndianBinaryReader reader);

    protected abstract void WriteValue(EndianBinaryWriter writer, TValue value);

    protected abstract TValue ReadValue(EndianBinaryReader reader);

    /// <summary>One queued change; a remove carries no value.</summary>
    public readonly record struct UpdateEntry(byte Operation, TKey Key, TValue? Value);
}
