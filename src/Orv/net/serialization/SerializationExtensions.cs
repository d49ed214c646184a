using System.Buffers;
using System.Text;

namespace HexKnockout.Framework.Net;

/// <summary>
/// The composite encodings that packets share: string and packet lists, the dictionary kinds
/// (bare and as a length-prefixed field), nested packets and the plain text payload.
/// </summary>
public static class SerializationExtensions
{
    public static byte[] ToBytes(this IEnumerable<string> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return WriteToArray(list, static (items, writer) =>
        {
            var collection = items as ICollection<string> ?? items.ToList();
            writer.Write(collection.Count);
            foreach (var item in collection)
                writer.Write(item);
        });
    }

    /// <summary>Appends the strings held in <paramref name="data"/> to <paramref name="list"/>.</summary>
    public static List<string> FromBytes(this List<string> list, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(list);
        ReadFromArray(data, list, static (items, reader) =>
        {
            var count = ReadCount(reader);
            for (var i = 0; i < count; i++)
                items.Add(reader.ReadString());
        });
        return list;
    }

    public static byte[] ToBytes<T>(this IEnumerable<T> packets)
        where T : ISerializablePacket
    {
        ArgumentNullException.ThrowIfNull(packets);
        return WriteToArray(packets, static (items, writer) =>
        {
            var collection = items as ICollection<T> ?? items.ToList();
            writer.Write(collection.Count);
            foreach (var item in collection)
                item.ToBinaryWriter(writer);
        });
    }

    /// <summary>Appends the packets held in <paramref name="data"/>, each made by <paramref name="factory"/>.</summary>
    public static List<T> FromBytes<T>(this List<T> list, byte[] data, Func<T> factory)
        where T : ISerializablePacket
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(factory);
        ReadFromArray(data, (list, factory), static (state, reader) =>
        {
            var count = ReadCount(reader);
            for (var i = 0; i < count; i++)
            {
                var item = state.factory();
                item.FromBinaryReader(reader);
                state.list.Add(item);
            }
        });
        return list;
    }

    public static byte[] ToBytes(this Dictionary<int, int>? dictionary) =>
        WriteToArray(dictionary, static (entries, writer) =>
        {
            writer.Write(entries?.Count ?? 0);
            if (entries == null)
                return;
            foreach (var (key, value) in entries)
            {
                writer.Write(key);
                writer.Write(value);
            }
        });

    public static Dictionary<int, int> FromBytes(this Dictionary<int, int> dictionary, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ReadFromArray(data, dictionary, static (entries, reader) =>
        {
            var count = ReadCount(reader);
            for (var i = 0; i < count; i++)
            {
                var key = reader.ReadInt32();
                entries[key] = reader.ReadInt32();
            }
        });
        return dictionary;
    }

    public static byte[] ToBytes(this Dictionary<string, int>? dictionary) =>
        WriteToArray(dictionary, static (entries, writer) =>
        {
            writer.Write(entries?.Count ?? 0);
            if (entries == null)
                return;
            foreach (var (key, value) in entries)
            {
                writer.Write(key);
                writer.Write(value);
            }
        });

    public static Dictionary<string, int> FromBytes(this Dictionary<string, int> dictionary, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ReadFromArray(data, dictionary, static (entries, reader) =>
        {
            var count = ReadCount(reader);
            for (var i = 0; i < count; i++)
            {
                var key = reader.ReadString();
                entries[key] = reader.ReadInt32();
            }
        });
        return dictionary;
    }

    public static byte[] ToBytes(this Dictionary<string, float>? dictionary) =>
        WriteToArray(dictionary, static (entries, writer) =>
        {
            writer.Write(entries?.Count ?? 0);
            if (entries == null)
                return;
            foreach (var (key, value) in entries)
            {
                writer.Write(key);
                writer.Write(value);
            }
        });

    public static Dictionary<string, float> FromBytes(this Dictionary<string, float> dictionary, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ReadFromArray(data, dictionary, static (entries, reader) =>
        {
            var count = ReadCount(reader);
            for (var i = 0; i < count; i++)
            {
                var key = reader.ReadString();
                entries[key] = reader.ReadSingle();
            }
        });
        return dictionary;
    }

    /// <summary>The bare string dictionary: entry count, then key and value per entry.</summary>
    public static byte[] ToBytes(this Dictionary<string, string>? dictionary) =>
        WriteToArray(dictionary, static (entries, writer) => entries.ToWriter(writer));

    public static Dictionary<string, string> FromBytes(this Dictionary<string, string> dictionary, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ReadFromArray(data, dictionary, static (entries, reader) => entries.FromReader(reader));
        return dictionary;
    }

    /// <summary>Writes the bare form; an absent dictionary is written as a count of 0.</summary>
    public static void ToWriter(this Dictionary<string, string>? dictionary, EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(dictionary?.Count ?? 0);
        if (dictionary == null)
            return;
        foreach (var (key, value) in dictionary)
        {
            writer.Write(key);
            writer.Write(value);
        }
    }

    /// <summary>Reads the bare form into <paramref name="dictionary"/>; a repeated key keeps its last value.</summary>
    public static Dictionary<string, string> FromReader(this Dictionary<string, string> dictionary, EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ArgumentNullException.ThrowIfNull(reader);
        var count = ReadCount(reader);

        // Every entry takes at least two length fields, so what is left of the stream bounds a
        // forged count; within that bound, sizing once saves the table's repeated growth.
        var stream = reader.BaseStream;
        if (stream.CanSeek)
            dictionary.EnsureCapacity(dictionary.Count + (int)Math.Clamp((stream.Length - stream.Position) / 4, 0, count));
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadString();
            dictionary[key] = reader.ReadString();
        }

        return dictionary;
    }

    /// <summary>
    /// Writes the dictionary as a packet field: the byte length of the bare form, then the bare
    /// form. An absent dictionary is a length of 0 with nothing after it.
    /// </summary>
    public static void WriteDictionary(this EndianBinaryWriter writer, Dictionary<string, string>? dictionary)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (dictionary == null)
        {
            writer.Write(0);
            return;
        }

        // Measuring first lets the bare form go straight into the writer instead of a scratch array.
        var length = sizeof(int);
        var encoding = writer.Encoding;
        foreach (var (key, value) in dictionary)
            length += (2 * sizeof(short)) + encoding.GetByteCount(key) + encoding.GetByteCount(value);
        writer.Write(length);
        dictionary.ToWriter(writer);
    }

    /// <inheritdoc cref="WriteDictionary"/>
    public static void Write(this EndianBinaryWriter writer, Dictionary<string, string>? dictionary) =>
        WriteDictionary(writer, dictionary);

    /// <summary>Reads a dictionary field; a length below 1 gives an empty dictionary.</summary>
    public static Dictionary<string, string> ReadDictionary(this EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var dictionary = new Dictionary<string, string>();
        var length = reader.ReadInt32();
        if (length < 1)
            return dictionary;

        var stream = reader.BaseStream;
        if (stream.CanSeek && stream.Length - stream.Position < length)
            throw EndianBinaryReader.EndOfStream((int)(length - (stream.Length - stream.Position)));

        var body = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            reader.ReadInternal(body, length);
            using var bodyReader = new EndianBinaryReader(
                reader.BitConverter, new MemoryStream(body, 0, length, writable: false), reader.Encoding);
            dictionary.FromReader(bodyReader);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(body);
        }

        return dictionary;
    }

    /// <summary>Writes a nested packet's fields in place, without a length prefix.</summary>
    public static void Write(this EndianBinaryWriter writer, ISerializablePacket packet)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(packet);
        packet.ToBinaryWriter(writer);
    }

    public static T ReadPacket<T>(this EndianBinaryReader reader, T packet)
        where T : ISerializablePacket
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(packet);
        packet.FromBinaryReader(reader);
        return packet;
    }

    /// <summary>The UTF-8 bytes of the text, without a length prefix: the form of a whole text payload.</summary>
    public static byte[] ToBytes(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>"[a : 1; b : 2]" for log lines; "[none]" when absent or empty.</summary>
    public static string ToReadableString<TKey, TValue>(this Dictionary<TKey, TValue>? dictionary)
        where TKey : notnull
    {
        if (dictionary == null || dictionary.Count == 0)
            return "[none]";

        var builder = new StringBuilder("[");
        var first = true;
        foreach (var (key, value) in dictionary)
        {
            if (!first)
                builder.Append("; ");
            builder.Append(key).Append(" : ").Append(value);
            first = false;
        }

        return builder.Append(']').ToString();
    }

    private static int ReadCount(EndianBinaryReader reader)
    {
        var count = reader.ReadInt32();
        if (count < 0)
            throw new InvalidDataException($"Item count {count} is negative");
        return count;
    }

    private static byte[] WriteToArray<TState>(TState state, Action<TState, EndianBinaryWriter> write)
    {
        var stream = new MemoryStream();
        using (var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream))
            write(state, writer);
        return stream.ToArray();
    }

    private static void ReadFromArray<TState>(byte[] data, TState state, Action<TState, EndianBinaryReader> read)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var reader = new EndianBinaryReader(EndianBitConverter.Big, new MemoryStream(data, writable: false));
        read(state, reader);
    }
}
