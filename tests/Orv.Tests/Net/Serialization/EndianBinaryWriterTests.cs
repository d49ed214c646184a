/*
 * Fixes the byte layout the writer produces and the arguments it refuses. Strings carry a two-byte
 * signed length that counts encoded bytes, and primitives follow one another without padding. The
 * static Write and Read helpers at the end run a delegate against a big-endian writer or reader
 * over memory, and other serialization tests import them.
 */
using System.Text;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Net.Serialization;

public class EndianBinaryWriterTests
{
    /// <summary>
    /// The prefix counts bytes, not characters: é is one character but encodes to C3 A9, so its
    /// length is 2.
    /// </summary>
    [Theory]
    [InlineData("", "00 00")]
    [InlineData("ok", "00 02 6F 6B")]
    [InlineData("é", "00 02 C3 A9")]
    public void StringIsItsUtf8ByteCountThenTheBytes(string text, string expected)
    {
        var bytes = Write(writer => writer.Write(text));

        Assert.Equal(expected, Hex.Of(bytes));
        Assert.Equal(text, Read(bytes, reader => reader.ReadString()));
    }

    [Fact]
    public void StringOfTheMaximumLengthIsWrittenAndReadBack()
    {
        // 32767 one-byte characters give the largest length a signed short can hold, 7F FF.
        var text = new string('a', short.MaxValue);

        var bytes = Write(writer => writer.Write(text));

        Assert.Equal("7F FF", Hex.Of(bytes[..2]));
        Assert.Equal(2 + short.MaxValue, bytes.Length);
        Assert.Equal(text, Read(bytes, reader => reader.ReadString()));
    }

    /// <summary>
    /// Both cases encode to 32768 bytes, one over the limit; é takes two bytes, so 16384 of them
    /// already exceed it although the character count looks small.
    /// </summary>
    [Theory]
    [InlineData(32768, 'a')]
    [InlineData(16384, 'é')]
    public void StringOfMoreThanTheMaximumBytesIsRefusedAndNothingIsWritten(int length, char character)
    {
        var stream = new MemoryStream();
        var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream);

        var error = Assert.Throws<ArgumentException>(() => writer.Write(new string(character, length)));

        Assert.StartsWith("String is too long to be written like this", error.Message);
        // The length has to be checked before the prefix goes out, or a refused string would leave
        // a stray prefix in the stream.
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void PrimitivesAreWrittenBigEndianBackToBack()
    {
        var bytes = Write(writer =>
        {
            writer.Write(true);
            writer.Write((byte)7);
            writer.Write((short)32000);
            writer.Write(-1);
            writer.Write(1.0f);
            writer.Write([0xAA, 0xBB]);
        });

        // 32000 is 7D 00 and -1 is FF FF FF FF; the byte array at the end is written raw, with no
        // length before it.
        Assert.Equal("01 07 7D 00 FF FF FF FF 3F 80 00 00 AA BB", Hex.Of(bytes));
    }

    [Fact]
    public void NullArgumentsAreNamed()
    {
        var stream = new MemoryStream();
        var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream);

        Assert.Equal("bitConverter", Assert.Throws<ArgumentNullException>(() => new EndianBinaryWriter(null!, stream)).ParamName);
        Assert.Equal("stream", Assert.Throws<ArgumentNullException>(() => new EndianBinaryWriter(EndianBitConverter.Big, null!)).ParamName);
        Assert.Equal("encoding", Assert.Throws<ArgumentNullException>(() => new EndianBinaryWriter(EndianBitConverter.Big, stream, null!)).ParamName);
        // The casts choose the overload, since a bare null would fit several.
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => writer.Write((string)null!)).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => writer.Write((byte[])null!)).ParamName);
    }

    [Fact]
    public void ReadOnlyStreamIsRefused()
    {
        var error = Assert.Throws<ArgumentException>(
            () => new EndianBinaryWriter(EndianBitConverter.Big, new MemoryStream([], writable: false)));

        Assert.StartsWith("Stream isn't writable", error.Message);
    }

    [Fact]
    public void DisposeClosesTheStreamOnceAndLaterWritesFail()
    {
        var stream = new MemoryStream();
        var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream);

        writer.Dispose();
        // A second dispose must not throw.
        writer.Dispose();

        Assert.False(stream.CanWrite);
        var error = Assert.Throws<ObjectDisposedException>(() => writer.Write(1));
        Assert.Equal("EndianBinaryWriter", error.ObjectName);
        Assert.Throws<ObjectDisposedException>(() => writer.Write("x"));
    }

    [Fact]
    public void AnotherEncodingIsUsedForStrings()
    {
        var stream = new MemoryStream();
        using (var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream, Encoding.Unicode))
            writer.Write("A");

        // Encoding.Unicode is little-endian UTF-16, so A becomes 41 00, while the length prefix
        // stays big-endian and still counts bytes.
        Assert.Equal("00 02 41 00", Hex.Of(stream.ToArray()));
    }

    /// <summary>
    /// Disposes the writer before taking the result, so anything it might hold back is in the
    /// stream; MemoryStream.ToArray still works once the stream is closed.
    /// </summary>
    internal static byte[] Write(Action<EndianBinaryWriter> write)
    {
        var stream = new MemoryStream();
        using (var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream))
            write(writer);
        return stream.ToArray();
    }

    /// <summary>
    /// Bytes left unread are not reported, so a test that cares about the end position must read a
    /// following field itself.
    /// </summary>
    internal static T Read<T>(byte[] bytes, Func<EndianBinaryReader, T> read)
    {
        using var reader = new EndianBinaryReader(EndianBitConverter.Big, new MemoryStream(bytes));
        return read(reader);
    }
}
