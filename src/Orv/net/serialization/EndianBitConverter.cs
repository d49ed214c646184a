/*
 * Converts between primitives and byte arrays through one 64-bit path. The public CopyBytes
 * overloads turn their value into a long and pass it, with its width in bytes, to the private
 * CopyBytes, which checks the range and calls the subclass's CopyBytesImpl. The To methods go the
 * other way: CheckedFromBytes checks the range, FromBytes assembles the bits, and the caller
 * narrows or reinterprets them. A subclass therefore supplies only its byte order and two loops
 * that can rely on a checked range.
 */
namespace HexKnockout.Framework.Net;

/// <summary>
/// Turns integers and floating-point values into bytes at a given place of a buffer and back,
/// in the byte order of the subclass. The wire uses <see cref="Big"/> throughout.
/// </summary>
public abstract class EndianBitConverter
{
    public static BigEndianBitConverter Big { get; } = new();

    public static LittleEndianBitConverter Little { get; } = new();

    public abstract Endianness Endianness { get; }

    public bool IsLittleEndian => Endianness == Endianness.LittleEndian;

    public void CopyBytes(bool value, byte[] buffer, int index) => CopyBytes(value ? 1 : 0, 1, buffer, index);

    public void CopyBytes(byte value, byte[] buffer, int index) => CopyBytes(value, 1, buffer, index);

    public void CopyBytes(sbyte value, byte[] buffer, int index) => CopyBytes(value, 1, buffer, index);

    /// <summary>
    /// Widening to long extends the sign, but only the lowest 2 bytes are stored: -2 becomes a long
    /// ending in FF FE, and those are the bytes written.
    /// </summary>
    public void CopyBytes(short value, byte[] buffer, int index) => CopyBytes(value, 2, buffer, index);

    public void CopyBytes(int value, byte[] buffer, int index) => CopyBytes(value, 4, buffer, index);

    public void CopyBytes(long value, byte[] buffer, int index) => CopyBytes(value, 8, buffer, index);

    public void CopyBytes(ushort value, byte[] buffer, int index) => CopyBytes(value, 2, buffer, index);

    public void CopyBytes(uint value, byte[] buffer, int index) => CopyBytes(value, 4, buffer, index);

    public void CopyBytes(ulong value, byte[] buffer, int index) => CopyBytes(unchecked((long)value), 8, buffer, index);

    /// <summary>
    /// The raw bits are taken because a numeric conversion to long would drop the fraction; 1.5f
    /// travels as 0x3FC00000.
    /// </summary>
    public void CopyBytes(float value, byte[] buffer, int index) =>
        CopyBytes(BitConverter.SingleToInt32Bits(value), 4, buffer, index);

    public void CopyBytes(double value, byte[] buffer, int index) =>
        CopyBytes(BitConverter.DoubleToInt64Bits(value), 8, buffer, index);

    /// <summary>
    /// Any non-zero byte reads as true, not just the 1 that CopyBytes stores.
    /// </summary>
    public bool ToBoolean(byte[] value, int startIndex) => CheckedFromBytes(value, startIndex, 1) != 0;

    public byte ToByte(byte[] value, int startIndex) => unchecked((byte)CheckedFromBytes(value, startIndex, 1));

    public sbyte ToSByte(byte[] value, int startIndex) => unchecked((sbyte)CheckedFromBytes(value, startIndex, 1));

    /// <summary>
    /// The subclasses' loops assemble bytes without extending the sign, so the narrowing cast
    /// restores it: big-endian FF FE arrives as 65534 and becomes -2.
    /// </summary>
    public short ToInt16(byte[] value, int startIndex) => unchecked((short)CheckedFromBytes(value, startIndex, 2));

    public int ToInt32(byte[] value, int startIndex) => unchecked((int)CheckedFromBytes(value, startIndex, 4));

    public long ToInt64(byte[] value, int startIndex) => CheckedFromBytes(value, startIndex, 8);

    public ushort ToUInt16(byte[] value, int startIndex) => unchecked((ushort)CheckedFromBytes(value, startIndex, 2));

    public uint ToUInt32(byte[] value, int startIndex) => unchecked((uint)CheckedFromBytes(value, startIndex, 4));

    public ulong ToUInt64(byte[] value, int startIndex) => unchecked((ulong)CheckedFromBytes(value, startIndex, 8));

    public float ToSingle(byte[] value, int startIndex) =>
        BitConverter.Int32BitsToSingle(unchecked((int)CheckedFromBytes(value, startIndex, 4)));

    public double ToDouble(byte[] value, int startIndex) =>
        BitConverter.Int64BitsToDouble(CheckedFromBytes(value, startIndex, 8));

    /// <summary>Writes the lowest <paramref name="bytes"/> bytes of <paramref name="value"/> at <paramref name="index"/>.</summary>
    protected abstract void CopyBytesImpl(long value, int bytes, byte[] buffer, int index);

    /// <summary>Reads <paramref name="bytesToConvert"/> bytes at <paramref name="startIndex"/> as a 64-bit pattern.</summary>
    protected abstract long FromBytes(byte[] buffer, int startIndex, int bytesToConvert);

    private void CopyBytes(long value, int bytes, byte[] buffer, int index)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // Subtracting from the length avoids the overflow that index + bytes could hit near
        // int.MaxValue. For a 4-byte value in a 6-byte buffer, index 2 passes and index 3 throws
        // before anything is written.
        if (index < 0 || buffer.Length - index < bytes)
            throw new ArgumentOutOfRangeException(nameof(index), index, "Buffer not big enough for value");
        CopyBytesImpl(value, bytes, buffer, index);
    }

    private long CheckedFromBytes(byte[] value, int startIndex, int bytesToConvert)
    {
        ArgumentNullException.ThrowIfNull(value);
        // A startIndex equal to the array's length leaves 0 bytes and throws, so a short array
        // never yields a partial value.
        if (startIndex < 0 || value.Length - startIndex < bytesToConvert)
            throw new ArgumentOutOfRangeException(nameof(startIndex), startIndex, "Not enough bytes after the start index");
        return FromBytes(value, startIndex, bytesToConvert);
    }
}
