/*
 * Encodes primitives, byte arrays and strings onto a stream that the writer owns: disposing the
 * writer flushes and disposes the stream as well. Multi-byte numbers are laid out by the converter
 * in a 16-byte scratch buffer, and then just the value's own width goes to the stream. Calls share
 * that buffer, so one instance must not be used from two threads at once. After disposal, writes,
 * Flush and Seek throw ObjectDisposedException.
 */
using System.Buffers;
using System.Text;

namespace HexKnockout.Framework.Net;

/// <summary>
/// Writes primitives to a stream in the byte order of its converter. Strings carry an int16
/// byte count, so one string holds at most 32767 encoded bytes.
/// </summary>
public sealed class EndianBinaryWriter : IDisposable
{
    private const int MaxStringBytes = short.MaxValue;

    /// <summary>
    /// The widest number needs 8 bytes; the remaining room lets strings of up to 16 encoded bytes
    /// avoid renting an array.
    /// </summary>
    private readonly byte[] _buffer = new byte[16];
    private bool _disposed;

    public EndianBinaryWriter(EndianBitConverter bitConverter, Stream stream)
        : this(bitConverter, stream, Encoding.UTF8)
    {
    }

    public EndianBinaryWriter(EndianBitConverter bitConverter, Stream stream, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(bitConverter);
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(encoding);
        if (!stream.CanWrite)
            throw new ArgumentException("Stream isn't writable", nameof(stream));

        BitConverter = bitConverter;
        BaseStream = stream;
        Encoding = encoding;
    }

    public EndianBitConverter BitConverter { get; }

    public Encoding Encoding { get; }

    public Stream BaseStream { get; }

    public void Write(bool value) => Write(value ? (byte)1 : (byte)0);

    public void Write(byte value)
    {
        CheckDisposed();
        BaseStream.WriteByte(value);
    }

    /// <summary>
    /// The cast keeps the bit pattern, so -1 goes out as 0xFF.
    /// </summary>
    public void Write(sbyte value) => Write(unchecked((byte)value));

    public void Write(short value)
    {
        CheckDisposed();
        BitConverter.CopyBytes(value, _buffer, 0);
        BaseStream.Write(_buffer, 0, 2);
    }

    public void Write(int value)
    {
        CheckDisposed();
        BitConverter.CopyBytes(value, _buffer, 0);
        BaseStream.Write(_buffer, 0, 4);
    }

    public void Write(long value)
    {
        CheckDisposed();
        BitConverter.CopyBytes(value, _buffer, 0);
        BaseStream.Write(_buffer, 0, 8);
    }

    public void Write(ushort value)
    {
        CheckDisposed();
        BitConverter.CopyBytes(value, _buffer, 0);
        BaseStream.Write(_buffer, 0, 2);
    }

    public void Write(uint value)
    {
        CheckDisposed();
        BitConverter.CopyBytes(value, _buffer, 0);
        BaseStream.Write(_buffer, 0, 4);
    }

    public void Write(ulong value)
    {
        CheckDisposed();
        BitConverter.CopyBytes(value, _buffer, 0);
        BaseStream.Write(_buffer, 0, 8);
    }

    public void Write(float value)
    {
        CheckDisposed();
        BitConverter.CopyBytes(value, _buffer, 0);
        BaseStream.Write(_buffer, 0, 4);
    }

    public void Write(double value)
    {
        CheckDisposed();
        BitConverter.CopyBytes(value, _buffer, 0);
        BaseStream.Write(_buffer, 0, 8);
    }

    /// <summary>Writes the bytes as they are, without a length prefix.</summary>
    public void Write(byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(value, 0, value.Length);
    }

    public void Write(byte[] value, int offset, int count)
    {
        CheckDisposed();
        ArgumentNullException.ThrowIfNull(value);
        BaseStream.Write(value, offset, count);
    }

    /// <summary>Writes the int16 byte count of the encoded text, then the encoded bytes.</summary>
    public void Write(string value)
    {
        CheckDisposed();
        ArgumentNullException.ThrowIfNull(value);

        // The limit counts encoded bytes, not characters: in UTF-8, 20000 two-byte characters make
        // 40000 bytes and are refused. Checking before the prefix is written means a refused
        // string leaves nothing on the stream.
        var byteCount = Encoding.GetByteCount(value);
        if (byteCount > MaxStringBytes)
            throw new ArgumentException("String is too long to be written like this", nameof(value));

        // The cast cannot overflow after the check above. This call lays the prefix out in
        // _buffer, so it must finish before the text is encoded into the same buffer.
        Write((short)byteCount);
        if (byteCount <= _buffer.Length)
        {
            Encoding.GetBytes(value, 0, value.Length, _buffer, 0);
            BaseStream.Write(_buffer, 0, byteCount);
            return;
        }

        // Rent may return an array longer than requested, so the write below is bounded by
        // byteCount and not by the array's length.
        var rented = ArrayPool<byte>.Shared.Rent(byteCount);
        try
        {
            Encoding.GetBytes(value, 0, value.Length, rented, 0);
            BaseStream.Write(rented, 0, byteCount);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public void Flush()
    {
        CheckDisposed();
        BaseStream.Flush();
    }

    public void Seek(int offset, SeekOrigin origin)
    {
        CheckDisposed();
        BaseStream.Seek(offset, origin);
    }

    public void Close() => Dispose();

    public void Dispose()
    {
        if (_disposed)
            return;

        // Flush throws once _disposed is set, so it has to run before the flag changes.
        Flush();
        _disposed = true;
        BaseStream.Dispose();
    }

    private void CheckDisposed()
    {
        if (_disposed)
            throw new ObjectDisposedException(nameof(EndianBinaryWriter));
    }
}
