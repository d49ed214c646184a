/*
 * Pins down how the big-endian reader consumes a stream and how it fails. Most tests turn spaced
 * hex text into bytes and pass them to the shared Read helper of the writer tests, which builds a
 * reader, runs the given delegate and disposes it. Fixed-width reads and strings throw when data
 * runs out, whereas ReadBytes returns a shorter array.
 */
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;
using static HexKnockout.Framework.Tests.Net.Serialization.EndianBinaryWriterTests;

namespace HexKnockout.Framework.Tests.Net.Serialization;

public class EndianBinaryReaderTests
{
    /// <summary>
    /// The count in the message is what is still missing: an int needs four bytes, so three present
    /// leave 1 and none leave 4.
    /// </summary>
    [Theory]
    [InlineData("00 00 01", "End of stream reached with 1 byte left to read.")]
    [InlineData("", "End of stream reached with 4 bytes left to read.")]
    public void ShortStreamFailsWithTheMissingByteCount(string bytes, string expected)
    {
        var error = Assert.Throws<EndOfStreamException>(() => Read(Hex.Bytes(bytes), reader => reader.ReadInt32()));

        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void EachPrimitiveReadsExactlyItsWidth()
    {
        // Splits into 02, 07, FF FF, 00 00 00 05, 3F 80 00 00 and 00 01 61; a field read too wide
        // or too narrow would shift all that follow. The byte 02 also shows that true need not be
        // stored as 1.
        var bytes = Hex.Bytes("02 07 FF FF 00 00 00 05 3F 80 00 00 00 01 61");

        var values = Read(bytes, reader => (reader.ReadBoolean(), reader.ReadByte(), reader.ReadInt16(),
            reader.ReadInt32(), reader.ReadSingle(), reader.ReadString()));

        Assert.Equal((true, (byte)7, (short)-1, 5, 1.0f, "a"), values);
    }

    [Fact]
    public void WideAndUnsignedValuesRoundTrip()
    {
        var bytes = Write(writer =>
        {
            // Extreme values set the top bit, so a wrong sign extension or a lost high byte would
            // show in the comparison.
            writer.Write(long.MinValue);
            writer.Write(ushort.MaxValue);
            writer.Write(uint.MaxValue);
            writer.Write(ulong.MaxValue);
            writer.Write((sbyte)-3);
            writer.Write(Math.PI);
        });

        var values = Read(bytes, reader => (reader.ReadInt64(), reader.ReadUInt16(), reader.ReadUInt32(),
            reader.ReadUInt64(), reader.ReadSByte(), reader.ReadDouble()));

        Assert.Equal((long.MinValue, ushort.MaxValue, uint.MaxValue, ulong.MaxValue, (sbyte)-3, Math.PI), values);
    }

    [Fact]
    public void ReadBytesReturnsWhatIsLeftWhenTheStreamEndsFirst()
    {
        var bytes = Read(Hex.Bytes("01 02 03 04 05 06"), reader => reader.ReadBytes(10));

        Assert.Equal("01 02 03 04 05 06", Hex.Of(bytes));
    }

    [Fact]
    public void ReadBytesOfANegativeCountNamesTheCount()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Read([1], reader => reader.ReadBytes(-1)));

        Assert.Equal("count", error.ParamName);
    }

    /// <summary>
    /// The two-byte length is signed: FF FF is -1 and 80 00 is -32768, even though a byte follows
    /// the latter.
    /// </summary>
    [Theory]
    [InlineData("FF FF")]
    [InlineData("80 00 61")]
    public void StringWithANegativeLengthFailsTheRead(string bytes)
    {
        Assert.Throws<InvalidDataException>(() => Read(Hex.Bytes(bytes), reader => reader.ReadString()));
    }

    [Fact]
    public void StringLongerThanTheStreamFailsTheRead()
    {
        // The prefix promises five bytes but two follow, and a string is not cut short the way
        // ReadBytes is.
        Assert.Throws<EndOfStreamException>(() => Read(Hex.Bytes("00 05 61 62"), reader => reader.ReadString()));
    }

    [Fact]
    public void ConstructionChecksItsArguments()
    {
        var stream = new MemoryStream();

        Assert.Equal("bitConverter", Assert.Throws<ArgumentNullException>(() => new EndianBinaryReader(null!, stream)).ParamName);
        Assert.Equal("stream", Assert.Throws<ArgumentNullException>(() => new EndianBinaryReader(EndianBitConverter.Big, null!)).ParamName);
        Assert.Equal("encoding", Assert.Throws<ArgumentNullException>(() => new EndianBinaryReader(EndianBitConverter.Big, stream, null!)).ParamName);
        // A disposed stream can no longer be read, so the constructor rejects it before any read
        // is tried.
        stream.Dispose();
        Assert.Throws<ArgumentException>(() => new EndianBinaryReader(EndianBitConverter.Big, stream));
    }

    [Fact]
    public void ReadsAfterDisposeFail()
    {
        var stream = new MemoryStream([0, 0, 0, 1]);
        var reader = new EndianBinaryReader(EndianBitConverter.Big, stream);

        reader.Dispose();
        // The second call shows that disposing twice is harmless; the first has already closed the
        // underlying stream.
        reader.Dispose();

        Assert.False(stream.CanRead);
        Assert.Equal("EndianBinaryReader", Assert.Throws<ObjectDisposedException>(() => reader.ReadInt32()).ObjectName);
        Assert.Throws<ObjectDisposedException>(() => reader.ReadBytes(1));
    }
}
