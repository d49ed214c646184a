/*
 * Decodes typed values from a window of a caller's byte array, mirroring what NetWriter produces.
 * Reset points the reader at the bytes without copying them; each read then advances one shared
 * position through ReadByte or Take, which check the window's end first. Limit narrows the window
 * to one record, and Unlimit restores the end that Limit returned, so the two calls go in pairs.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace HexKnockout.Engine.Networking.Wire;

/// <summary>
/// Reads the layer's wire format from bytes that came off the network. Every read checks the
/// bounds first and throws <see cref="NetFormatException"/> on anything short, too long or
/// impossible, which the receiving side turns into dropping the sender.
/// </summary>
internal sealed class NetReader
{
    private byte[] _buffer = [];
    private int _position;
    private int _end;

    public int Remaining => _end - _position;

    public int Position => _position;

    public void Reset(byte[] buffer, int offset, int count)
    {
        _buffer = buffer;
        _position = offset;
        _end = offset + count;
    }

    /// <summary>Narrows the reader to the next <paramref name="count"/> bytes and returns the old end.</summary>
    public int Limit(int count)
    {
        // Checked against the current end, so a record can never reach past the window around it.
        Need(count);
        var oldEnd = _end;
        _end = _position + count;
        return oldEnd;
    }

    /// <summary>
    /// Expects the value Limit returned. The record must be used up exactly, by reads or SkipRest;
    /// otherwise this throws and the narrowed end stays.
    /// </summary>
    public void Unlimit(int oldEnd)
    {
        if (_position != _end)
            throw new NetFormatException($"{_end - _position} bytes left over at the end of a record");
        _end = oldEnd;
    }

    /// <summary>Passes over the rest of the current record.</summary>
    public void SkipRest() => _position = _end;

    public byte ReadByte()
    {
        Need(1);
        return _buffer[_position++];
    }

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var other => throw new NetFormatException($"{other} is not a boolean"),
    };

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public uint ReadVarUInt()
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            // The fifth byte supplies only bits 28 to 31, so a value above 0x0F, continuation bit
            // included, cannot fit.
            if (shift == 28 && b > 0x0F)
                throw new NetFormatException("a variable-length number overflows 32 bits");
            // Low seven bits come first: AC 02 gives 0x2C + (2 << 7) = 300.
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
                return value;
        }

        throw new NetFormatException("a variable-length number overflows 32 bits");
    }

    public int ReadVarInt()
    {
        var raw = ReadVarUInt();
        // Undoes the zig-zag, with the sign in the low bit: raw 3 gives 1 ^ -1 = -2, raw 4 gives
        // 2.
        return (int)(raw >> 1) ^ -(int)(raw & 1);
    }

    public string? ReadString()
    {
        var prefix = ReadVarUInt();
        if (prefix == 0)
            return null;
        // Prefix 1 is the empty string. The limit is tested while the count is unsigned, so the
        // cast below cannot turn it negative.
        var count = prefix - 1;
        if (count > WireLimits.MaxStringBytes)
            throw new NetFormatException($"a string of {count} bytes is longer than {WireLimits.MaxStringBytes}");
        var bytes = Take((int)count);
        try
        {
            return WireLimits.StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new NetFormatException("a string is not valid UTF-8");
        }
    }

    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());

    public Quaternion ReadQuaternion() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    /// <summary>
    /// The span is a view of the buffer, so it changes if the array is refilled.
    /// </summary>
    public ReadOnlySpan<byte> Take(int count)
    {
        Need(count);
        var span = _buffer.AsSpan(_position, count);
        _position += count;
        return span;
    }

    private void Need(int count)
    {
        // Compares with the bytes left because _position + count could overflow for a huge count.
        if (count < 0 || count > _end - _position)
            throw new NetFormatException($"{count} bytes wanted, {_end - _position} left");
    }
}
