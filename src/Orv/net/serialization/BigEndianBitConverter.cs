/*
 * Supplies the big-endian byte loops for the base class, which checks the buffer range before
 * either loop runs.
 */
namespace HexKnockout.Framework.Net;

/// <summary>Most significant byte first: the byte order of every value on the wire.</summary>
public sealed class BigEndianBitConverter : EndianBitConverter
{
    internal BigEndianBitConverter()
    {
    }

    public override Endianness Endianness => Endianness.BigEndian;

    protected override void CopyBytesImpl(long value, int bytes, byte[] buffer, int index)
    {
        // Filling runs from the last byte backwards because value gives up its lowest byte first:
        // 0x0102 in 2 bytes stores 02 at index + 1, then 01 at index.
        var endOffset = index + bytes - 1;
        for (var i = 0; i < bytes; i++)
        {
            buffer[endOffset - i] = unchecked((byte)value);
            value >>= 8;
        }
    }

    protected override long FromBytes(byte[] buffer, int startIndex, int bytesToConvert)
    {
        long ret = 0;
        for (var i = 0; i < bytesToConvert; i++)
            ret = unchecked((ret << 8) | buffer[startIndex + i]);
        return ret;
    }
}
