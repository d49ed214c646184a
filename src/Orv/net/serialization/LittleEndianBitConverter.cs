/*
 * Supplies the little-endian byte loops for the base class, which checks the buffer range before
 * either loop runs.
 */
namespace HexKnockout.Framework.Net;

/// <summary>Least significant byte first; offered for completeness, the wire never selects it.</summary>
public sealed class LittleEndianBitConverter : EndianBitConverter
{
    internal LittleEndianBitConverter()
    {
    }

    public override Endianness Endianness => Endianness.LittleEndian;

    protected override void CopyBytesImpl(long value, int bytes, byte[] buffer, int index)
    {
        for (var i = 0; i < bytes; i++)
        {
            buffer[index + i] = unchecked((byte)value);
            value >>= 8;
        }
    }

    protected override long FromBytes(byte[] buffer, int startIndex, int bytesToConvert)
    {
        long ret = 0;
        // Reading starts at the highest index so that the most significant byte is shifted in
        // first: bytes 02 01 give 0x01, then 0x0102.
        for (var i = 0; i < bytesToConvert; i++)
            ret = unchecked((ret << 8) | buffer[startIndex + bytesToConvert - 1 - i]);
        return ret;
    }
}
