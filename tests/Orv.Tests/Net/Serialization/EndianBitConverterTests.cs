/*
 * Tests the conversion between numbers and bytes at a given array offset, mainly for the
 * big-endian converter, with the little-endian one as contrast. Values are copied into a buffer,
 * compared as hex where the layout matters, and converted back from the same position. Bad offsets
 * and a missing array must raise exceptions that name the parameter at fault.
 */
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Net.Serialization;

public class EndianBitConverterTests
{
    [Theory]
    [InlineData(1, "00 00 00 01")]
    [InlineData(-1, "FF FF FF FF")]
    [InlineData(int.MinValue, "80 00 00 00")]
    [InlineData(0x01020304, "01 02 03 04")]
    public void Int32IsWrittenMostSignificantByteFirstAndReadBack(int value, string expected)
    {
        // Six bytes and offset 1 leave a spare byte on either side, so a converter that ignored
        // the offset would fail the slice check.
        var buffer = new byte[6];
        EndianBitConverter.Big.CopyBytes(value, buffer, 1);

        Assert.Equal(expected, Hex.Of(buffer[1..5]));
        Assert.Equal(value, EndianBitConverter.Big.ToInt32(buffer, 1));
    }

    [Fact]
    public void OtherWidthsUseTheSameOrder()
    {
        var big = EndianBitConverter.Big;
        // Shared by the widths below; a shorter value overwrites just the front, so the slices
        // leave out older bytes.
        var buffer = new byte[8];

        big.CopyBytes((short)32000, buffer, 0);
        Assert.Equal("7D 00", Hex.Of(buffer[..2]));

        big.CopyBytes(1.0f, buffer, 0);
        Assert.Equal("3F 80 00 00", Hex.Of(buffer[..4]));
        Assert.Equal(1.0f, big.ToSingle(buffer, 0));

        big.CopyBytes(-2.5d, buffer, 0);
        Assert.Equal(-2.5d, big.ToDouble(buffer, 0));

        big.CopyBytes(long.MinValue + 5, buffer, 0);
        Assert.Equal(long.MinValue + 5, big.ToInt64(buffer, 0));
        // The same eight bytes read unsigned give 2^63 + 5; unchecked is needed because the
        // compiler rejects a negative constant cast to ulong.
        Assert.Equal(unchecked((ulong)(long.MinValue + 5)), big.ToUInt64(buffer, 0));
    }

    [Fact]
    public void ReadingNarrowsTheBitPattern()
    {
        // With all bits set, the signed reads give -1 and the unsigned one 65535; ToSByte looks at
        // one byte.
        byte[] bytes = [0xFF, 0xFF];

        Assert.Equal(-1, EndianBitConverter.Big.ToInt16(bytes, 0));
        Assert.Equal(ushort.MaxValue, EndianBitConverter.Big.ToUInt16(bytes, 0));
        Assert.Equal(-1, EndianBitConverter.Big.ToSByte(bytes, 0));
    }

    [Fact]
    public void LittleEndianConverterReversesTheOrder()
    {
        var buffer = new byte[4];
        EndianBitConverter.Little.CopyBytes(0x01020304, buffer, 0);

        Assert.Equal("04 03 02 01", Hex.Of(buffer));
        Assert.Equal(0x01020304, EndianBitConverter.Little.ToInt32(buffer, 0));
        Assert.Equal(Endianness.LittleEndian, EndianBitConverter.Little.Endianness);
        Assert.Equal(Endianness.BigEndian, EndianBitConverter.Big.Endianness);
    }

    /// <summary>
    /// Four bytes hold an int at index 0 alone: index 1 leaves three bytes, and 4 is already past
    /// the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(4)]
    public void ReadingOutsideTheArrayNamesTheStartIndex(int startIndex)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => EndianBitConverter.Big.ToInt32(new byte[4], startIndex));
        Assert.Equal("startIndex", error.ParamName);
    }

    [Fact]
    public void ReadingFromNoArrayNamesTheValue()
    {
        var error = Assert.Throws<ArgumentNullException>(() => EndianBitConverter.Big.ToInt32(null!, 0));
        Assert.Equal("value", error.ParamName);
    }
}
