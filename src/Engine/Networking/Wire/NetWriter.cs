using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace HexKnockout.Engine.Networking.Wire;

/// <summary>
/// A growing byte buffer for the layer's own wire format: little-endian fixed-size values,
/// variable-length unsigned integers and length-prefixed UTF-8 strings. One writer per outgoing
/// stream is reused frame after frame, so steady play allocates nothing here.
/// </summary>
internal sealed class NetWriter
{
    private byte[] _buffer;
    private int _length;

    public NetWriter(int capacity = 256)
    {
        _buffer = new byte[capacity];
    }

    public int Length => _length;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void Clear() => _length = 0;

    public void WriteByte(byte value)
    {
        Ensure(1);
        _buffer[_length++] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt16(short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);
    }

    public void WriteInt32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
    }

    public void WriteInt64(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);
    }

    public void WriteSingle(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
    }

    public void WriteDouble(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);
    }

    public void WriteVarUInt(uint value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }

        WriteByte((byte)value);
    }

    /// <summary>Zig-zag coded, so small negative numbers stay short too.</summary>
    public void WriteVarInt(int value) => WriteVarUInt((uint)((value << 1) ^ (value >> 31)));

    /// <summary>
    /// Writes a string as its UTF-8 byte count plus one (zero is null) and the bytes. A string
    /// longer than the receiving side accepts is cut to fit, with a warning, rather than make
    /// the other end drop this one as malformed.
    /// </summary>
    public void WriteString(string? value)
    {
        if (value == null)
        {
            WriteVarUInt(0);
            return;
        }

        var text = value.AsSpan();
        var count = Encoding.UTF8.GetByteCount(text);
        if (count > WireLimits.MaxStringBytes)
        {
            text = Fit(text);
            count = Encoding.UTF8.GetByteCount(text);
            EngineLog.Warning($"A string of {value.Length} characters is longer than the network carries; only its first {text.Length} are sent");
        }

        WriteVarUInt((uint)count + 1);
        Encoding.UTF8.GetBytes(text, Reserve(count));
    }

    public void WriteVector3(Vector3 value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
    }

    public void WriteQuaternion(Quaternion value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
        WriteSingle(value.W);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>Starts a record: the kind and room for its length, filled in by <see cref="EndRecord"/>.</summary>
    public int BeginRecord(MessageKind kind)
    {
        WriteByte((byte)kind);
        var lengthAt = _length;
        Reserve(RecordLengthSize);
        return lengthAt;
    }

    public void EndRecord(int lengthAt)
    {
        var payload = _length - lengthAt - RecordLengthSize;
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(lengthAt, RecordLengthSize), payload);
    }

    /// <summary>Bytes of a record's length field: fixed so the length is written after the payload.</summary>
    public const int RecordLengthSize = 4;

    /// <summary>The longest start of <paramref name="text"/> that fits, never splitting a surrogate pair.</summary>
    private static ReadOnlySpan<char> Fit(ReadOnlySpan<char> text)
    {
        var chars = Math.Min(text.Length, WireLimits.MaxStringBytes);
        while (Encoding.UTF8.GetByteCount(text[..chars]) > WireLimits.MaxStringBytes)
            chars--;
        if (chars > 0 && char.IsHighSurrogate(text[chars - 1]))
            chars--;
        return text[..chars];
    }

    private Span<byte> Reserve(int count)
    {
        Ensure(count);
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    private void Ensure(int count)
    {
        if (_length + count <= _buffer.Length)
            return;
        var size = Math.Max(_buffer.Length * 2, _length + count);
        Array.Resize(ref _buffer, size);
    }
}
