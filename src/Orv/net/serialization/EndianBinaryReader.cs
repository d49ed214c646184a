using System.Buffers;
using System.Text;

namespace HexKnockout.Framework.Net;

/// <summary>
/// Reads the primitives of <see cref="EndianBinaryWriter"/> back from a stream. Fixed-width reads
/// fail with an end-of-stream error when the stream runs out; the bytes usually come from the
/// network, so no declared length is trusted to size an allocation on its own.
/// </summary>
public sealed class EndianBinaryReader : IDisposable
{
    private readonly byte[] _buffer = new byte[16];
    private bool _disposed;

    public EndianBinaryReader(EndianBitConverter bitConverter, Stream stream)
        : this(bitConverter, stream, Encoding.UTF8)
    {
    }

    public EndianBinaryReader(EndianBitConverter bitConverter, Stream stream, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(bitConverter);
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(encoding);
        if (!stream.CanRead)
            throw new ArgumentException("Stream isn't readable", nameof(stream));

        BitConverter = bitConverter;
        BaseStream = stream;
        Encoding = encoding;
    }

    public EndianBitConverter BitConverter { get; }

    public Encoding Encoding { get; }

    public Stream BaseStream { get; }

    public bool ReadBoolean() => ReadByte() != 0;

    public byte ReadByte()
    {
        ReadInternal(_buffer, 1);
        return _buffer[0];
    }

    public sbyte ReadSByte() => unchecked((sbyte)ReadByte());

    public short ReadInt16()
    {
        ReadInternal(_buffer, 2);
        return BitConverter.ToInt16(_buffer, 0);
    }

    public int ReadInt32()
    {
        ReadInternal(_buffer, 4);
        return BitConverter.ToInt32(_buffer, 0);
    }

    public long ReadInt64()
    {
        ReadInternal(_buffer, 8);
        return BitConverter.ToInt64(_buffer, 0);
    }

    public ushort ReadUInt16()
    {
        ReadInternal(_buffer, 2);
        return BitConverter.ToUInt16(_buffer, 0);
    }

    public uint ReadUInt32()
    {
        ReadInternal(_buffer, 4);
        return BitConverter.ToUInt32(_buffer, 0);
    }

    public ulong ReadUInt64()
    {
        ReadInternal(_buffer, 8);
        return BitConverter.ToUInt64(_buffer, 0);
    }

    public float ReadSingle()
    {
        ReadInternal(_buffer, 4);
        return BitConverter.ToSingle(_buffer, 0);
    }

    public double ReadDouble()
    {
        ReadInternal(_buffer, 8);
        return BitConverter.ToDouble(_buffer, 0);
    }

    /// <summary>Reads an int16 byte count, then exactly that many bytes, decoded with <see cref="Encoding"/>.</summary>
    public string ReadString()
    {
        int byteCount = ReadInt16();
        if (byteCount < 0)
            throw new InvalidDataException($"String length {byteCount} is negative");
        if (byteCount == 0)
            return string.Empty;
        if (byteCount <= _buffer.Length)
        {
            ReadInternal(_buffer, byteCount);
            return Encoding.GetString(_buffer, 0, byteCount);
        }

        var rented = ArrayPool<byte>.Shared.Rent(byteCount);
        try
        {
            ReadInternal(rented, byteCount);
            return Encoding.GetString(rented, 0, byteCount);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Reads up to <paramref name="count"/> bytes; fewer when the stream ends first.</summary>
    public byte[] ReadBytes(int count)
    {
        CheckDisposed();
        ArgumentOutOfRangeException.ThrowIfNegative(count);

        // A seekable stream tells how much is left, so a forged count cannot make us allocate more.
        if (BaseStream.CanSeek)
            count = (int)Math.Min(count, Math.Max(0, BaseStream.Length - BaseStream.Position));
        if (count == 0)
            return [];

        var result = new byte[count];
        var index = 0;
        while (index < count)
        {
            var read = BaseStream.Read(result, index, count - index);
            if (read == 0)
                break;
            index += read;
        }

        if (index != count)
            Array.Resize(ref result, index);
        return result;
    }

    /// <summary>Fills the first <paramref name="size"/> bytes of <paramref name="data"/> or fails.</summary>
    internal void ReadInternal(byte[] data, int size)
    {
        CheckDisposed();
        var index = 0;
        while (index < size)
        {
            var read = BaseStream.Read(data, index, size - index);
            if (read == 0)
                throw EndOfStream(size - index);
            index += read;
        }
    }

    internal static EndOfStreamException EndOfStream(int missing) =>
        new(string.Format("End of stream reached with {0} byte{1} left to read.", missing, missing == 1 ? "" : "s"));

    public void Close() => Dispose();

    public void Dispose()
    {
        if (_disposed)
            return;

        _disposed = true;
        BaseStream.Dispose();
    }

    private void CheckDisposed()
    {
        if (_disposed)
            throw new ObjectDisposedException(nameof(EndianBinaryReader));
    }
}
