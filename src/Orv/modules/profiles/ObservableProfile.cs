using System.Collections;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>
/// A player's properties by key. It remembers which properties changed since the last broadcast
/// and, separately, since the last save, because the two happen on different schedules.
/// </summary>
public class ObservableProfile : IEnumerable<IObservableProperty>
{
    private readonly Dictionary<short, IObservableProperty> _properties = [];
    private readonly HashSet<IObservableProperty> _notBroadcastedProperties = [];

    public event Action<short, IObservableProperty>? PropertyUpdated;

    public event Action<ObservableProfile>? Modified;

    /// <summary>Properties changed since the last save; the saver empties it.</summary>
    public HashSet<IObservableProperty> UnsavedProperties { get; } = [];

    public int PropertyCount => _properties.Count;

    public bool HasDirtyProperties => _notBroadcastedProperties.Count > 0;

    /// <summary>Adds the property under its key; a second property with the same key is refused.</summary>
    public void AddProperty(IObservableProperty property)
    {
        ArgumentNullException.ThrowIfNull(property);
        _properties.Add(property.Key, property);
        property.OnDirty += OnDirty;
    }

    /// <summary>Same as <see cref="AddProperty"/>; lets a profile be built with a collection initialiser.</summary>
    public void Add(IObservableProperty property) => AddProperty(property);

    public IObservableProperty? GetProperty(short key) => _properties.GetValueOrDefault(key);

    public T? GetProperty<T>(short key)
        where T : class, IObservableProperty =>
        _properties.GetValueOrDefault(key) as T;

    public byte[] ToBytes()
    {
        var stream = new MemoryStream();
        using (var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream))
        {
            writer.Write(_properties.Count);
            foreach (var (key, property) in _properties)
                WriteEntry(writer, key, property.ToBytes());
        }

        return stream.ToArray();
    }

    /// <summary>
    /// Fills the properties from a whole profile. Reading stops at the first key this profile
    /// does not have, so the entries after it are not applied.
    /// </summary>
    public void FromBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var reader = new EndianBinaryReader(EndianBitConverter.Big, new MemoryStream(data, writable: false));
        var count = reader.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var (key, bytes) = ReadEntry(reader);
            if (!_properties.TryGetValue(key, out var property))
                break;
            property.FromBytes(bytes);
        }
    }

    /// <summary>The updates of every property changed since the last <see cref="ClearUpdates"/>; the change set is kept.</summary>
    public byte[] GetUpdates()
    {
        var stream = new MemoryStream();
        using (var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream))
            GetUpdates(writer);
        return stream.ToArray();
    }

    public void GetUpdates(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(_notBroadcastedProperties.Count);
        foreach (var property in _notBroadcastedProperties)
            WriteEntry(writer, property.Key, property.GetUpdates());
    }

    public void ApplyUpdates(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var reader = new EndianBinaryReader(EndianBitConverter.Big, new MemoryStream(data, writable: false));
        ApplyUpdates(reader);
    }

    /// <summary>
    /// Reads every entry before applying any; of several entries for one key the first counts,
    /// and keys this profile lacks are skipped.
    /// </summary>
    public void ApplyUpdates(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var count = reader.ReadInt32();
        var entries = new Dictionary<short, byte[]>();
        for (var i = 0; i < count; i++)
        {
            var (key, bytes) = ReadEntry(reader);
            entries.TryAdd(key, bytes);
        }

        foreach (var (key, bytes) in entries)
        {
            if (_properties.TryGetValue(key, out var property))
                property.ApplyUpdates(bytes);
        }
    }

    public void ClearUpdates()
    {
        foreach (var property in _notBroadcastedProperties)
            property.ClearUpdates();
        _notBroadcastedProperties.Clear();
    }

    public Dictionary<short, string> ToStringsDictionary() =>
        _properties.ToDictionary(entry => entry.Key, entry => entry.Value.SerializeToString());

    public void FromStrings(Dictionary<short, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var (key, value) in values)
        {
            if (_properties.TryGetValue(key, out var property))
                property.DeserializeFromString(value);
        }
    }

    public IEnumerator<IObservableProperty> GetEnumerator() => _properties.Values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Runs after the profile has recorded the change and raised its own events.</summary>
    protected virtual void OnPropertyDirty(IObservableProperty property)
    {
    }

    private void OnDirty(IObservableProperty property)
    {
        _notBroadcastedProperties.Add(property);
        UnsavedProperties.Add(property);
        Modified?.Invoke(this);
        PropertyUpdated?.Invoke(property.Key, property);
        OnPropertyDirty(property);
    }

    private static void WriteEntry(EndianBinaryWriter writer, short key, byte[] bytes)
    {
        writer.Write(key);
        writer.Write(bytes.Length);
        writer.Write(bytes);
    }

    private static (short Key, byte[] Bytes) ReadEntry(EndianBinaryReader reader)
    {
        var key = reader.ReadInt16();
        var length = reader.ReadInt32();
        if (length < 0)
            throw new InvalidDataException($"Property {key} has a negative length {length}");

        // ReadBytes stops quietly at the end; a short entry is a truncated profile, not a short value.
        var bytes = reader.ReadBytes(length);
        if (bytes.Length != length)
            throw EndianBinaryReader.EndOfStream(length - bytes.Length);
        return (key, bytes);
    }
}
