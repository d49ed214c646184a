/*
 * Defines the wire forms of lists, dictionaries, nested packets and text. Lists and bare
 * dictionaries start with a four-byte count followed by their entries, while a dictionary written
 * as a field has its byte length in front of that bare form. The length lets a reader step over a
 * body it does not fully use and keeps it out of the next field. Tests compare exact hex where the
 * layout matters and otherwise check that values survive a round trip.
 */
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;
using static HexKnockout.Framework.Tests.Net.Serialization.EndianBinaryWriterTests;

namespace HexKnockout.Framework.Tests.Net.Serialization;

public class SerializationExtensionsTests
{
    [Fact]
    public void StringListIsACountThenTheStringsAndAppendsOnRead()
    {
        var bytes = new[] { "a", "bc" }.ToBytes();

        Assert.Equal("00 00 00 02 00 01 61 00 02 62 63", Hex.Of(bytes));
        // Reading adds to the list it is called on, so a caller that reuses a list must clear it
        // first.
        var list = new List<string> { "kept" }.FromBytes(bytes);
        Assert.Equal(["kept", "a", "bc"], list);
    }

    [Fact]
    public void PacketListIsACountThenEachPacketsFieldsWithoutLengths()
    {
        var packets = new[] { new SamplePacket { Number = 1, Text = "x" }, new SamplePacket { Number = 2 } };

        var bytes = packets.ToBytes();

        // Four bytes of count plus the packets' own bytes leave no room for a length per packet,
        // so a reader must know the packet type and its field order to find the next one.
        Assert.Equal(4 + packets[0].ToBytes().Length + packets[1].ToBytes().Length, bytes.Length);
        var read = new List<SamplePacket>().FromBytes(bytes, () => new SamplePacket());
        Assert.Equal([(1, "x"), (2, "")], read.Select(p => (p.Number, p.Text)));
    }

    [Fact]
    public void PacketListFromAMessageBodyIsEmptyForZeroAndFailsForANegativeCount()
    {
        // The count is signed: FF FF FF FF is -1 and is refused as invalid data, not treated as an
        // empty list.
        Assert.Empty(MessageHelper.DeserializeList(Hex.Bytes("00 00 00 00"), () => new SamplePacket()));
        Assert.Throws<InvalidDataException>(
            () => MessageHelper.DeserializeList(Hex.Bytes("FF FF FF FF"), () => new SamplePacket()));
    }

    [Fact]
    public void DictionaryKindsRoundTripInTheirBareForms()
    {
        var ints = new Dictionary<int, int> { [1] = -1, [7] = 70 };
        var counts = new Dictionary<string, int> { ["a"] = 1 };
        var floats = new Dictionary<string, float> { ["f"] = 1.0f };
        var texts = new Dictionary<string, string> { ["k"] = "v" };

        // Bare form without a byte length: count 2, then 1 and -1, then 7 and 70 (hex 46).
        Assert.Equal("00 00 00 02 00 00 00 01 FF FF FF FF 00 00 00 07 00 00 00 46", Hex.Of(ints.ToBytes()));
        Assert.Equal("00 00 00 01 00 01 61 00 00 00 01", Hex.Of(counts.ToBytes()));
        Assert.Equal("00 00 00 01 00 01 66 3F 80 00 00", Hex.Of(floats.ToBytes()));
        Assert.Equal("00 00 00 01 00 01 6B 00 01 76", Hex.Of(texts.ToBytes()));

        Assert.Equal(ints, new Dictionary<int, int>().FromBytes(ints.ToBytes()));
        Assert.Equal(counts, new Dictionary<string, int>().FromBytes(counts.ToBytes()));
        Assert.Equal(floats, new Dictionary<string, float>().FromBytes(floats.ToBytes()));
        Assert.Equal(texts, new Dictionary<string, string>().FromBytes(texts.ToBytes()));
    }

    [Fact]
    public void RepeatedKeyKeepsTheLaterValue()
    {
        // Key 1 appears twice, with 10 (0A) and then 20 (14). Reading must overwrite, because
        // adding a key that exists would throw; the text data does the same with k.
        var ints = new Dictionary<int, int>().FromBytes(Hex.Bytes("00 00 00 02 00 00 00 01 00 00 00 0A 00 00 00 01 00 00 00 14"));
        var texts = new Dictionary<string, string>().FromBytes(Hex.Bytes("00 00 00 02 00 01 6B 00 01 31 00 01 6B 00 01 32"));

        Assert.Equal(20, Assert.Single(ints).Value);
        Assert.Equal("2", Assert.Single(texts).Value);
    }

    /// <summary>
    /// An absent dictionary is a zero length and nothing more; an empty one is length 4 followed by
    /// a zero count. The difference is lost on reading, so null does not survive a round trip.
    /// </summary>
    [Theory]
    [InlineData(false, "00 00 00 00")]
    [InlineData(true, "00 00 00 04 00 00 00 00")]
    public void AbsentAndEmptyDictionaryFieldsBothReadBackEmpty(bool present, string expected)
    {
        var dictionary = present ? new Dictionary<string, string>() : null;

        var bytes = Write(writer => writer.WriteDictionary(dictionary));

        Assert.Equal(expected, Hex.Of(bytes));
        Assert.Empty(Read(bytes, reader => reader.ReadDictionary()));
    }

    [Fact]
    public void DictionaryFieldIsTheBareFormPrefixedByItsLength()
    {
        // The two-byte é makes a length based on characters come out wrong: the bare form is 4 + 4
        // + 2 + 5 + 7 = 22 bytes.
        var dictionary = new Dictionary<string, string> { ["é"] = "", ["key"] = "value" };

        var bytes = Write(writer =>
        {
            writer.Write(dictionary);
            writer.Write(42);
        });

        var bare = dictionary.ToBytes();
        Assert.Equal(bare.Length, EndianBitConverter.Big.ToInt32(bytes, 0));
        // Cuts off the four-byte length in front and the four-byte 42 behind, leaving the bare
        // form.
        Assert.Equal(bare, bytes[4..^4]);
        var (read, after) = Read(bytes, reader => (reader.ReadDictionary(), reader.ReadInt32()));
        Assert.Equal(dictionary, read);
        Assert.Equal(42, after);
    }

    [Fact]
    public void DictionaryFieldSkipsBytesItsBodyDoesNotUseAndStopsAtItsLength()
    {
        // Length 6 holds a zero count and two spare bytes; the next field starts after them.
        var (padded, next) = Read(Hex.Bytes("00 00 00 06 00 00 00 00 EE EE 00 00 00 09"),
            reader => (reader.ReadDictionary(), reader.ReadInt32()));

        Assert.Empty(padded);
        Assert.Equal(9, next);
        // A negative length, here -1, reads as an empty dictionary, unlike a negative list count,
        // which throws.
        Assert.Empty(Read(Hex.Bytes("FF FF FF FF"), reader => reader.ReadDictionary()));

        // A body that claims more entries than its length holds must not read into the next field.
        Assert.Throws<EndOfStreamException>(
            () => Read(Hex.Bytes("00 00 00 04 00 00 00 01 00 01 6B 00 01 76"), reader => reader.ReadDictionary()));
    }

    [Fact]
    public void DictionaryFieldLongerThanTheDataFailsWithoutTrustingTheLength()
    {
        var error = Assert.Throws<EndOfStreamException>(
            () => Read(Hex.Bytes("7F FF FF FF 00 00"), reader => reader.ReadDictionary()));

        // The length claims 2147483647 bytes and two are present, so 2147483645 are missing; the
        // exact number shows that the two were counted before the failure.
        Assert.Equal("End of stream reached with 2147483645 bytes left to read.", error.Message);
    }

    [Fact]
    public void ToWriterWritesAZeroCountForAnAbsentDictionary()
    {
        // The cast lets the extension method run on null. ToWriter writes the bare form, so these
        // four bytes are a count and not a length.
        var bytes = Write(writer => ((Dictionary<string, string>?)null).ToWriter(writer));

        Assert.Equal("00 00 00 00", Hex.Of(bytes));
        Assert.Empty(Read(bytes, reader => new Dictionary<string, string>().FromReader(reader)));
    }

    [Fact]
    public void NestedPacketIsWrittenInPlaceAndReadIntoTheGivenObject()
    {
        var inner = new SamplePacket { Number = 3, Text = "in", Properties = new() { ["a"] = "b" } };

        var bytes = Write(writer =>
        {
            writer.Write((short)1);
            writer.Write(inner);
        });

        // After the two bytes of the short come the packet's own bytes, with no marker or length
        // between.
        Assert.Equal(inner.ToBytes(), bytes[2..]);
        var target = new SamplePacket();
        var read = Read(bytes, reader =>
        {
            // The short has to be consumed first, or the packet would start two bytes early.
            reader.ReadInt16();
            return reader.ReadPacket(target);
        });
        // ReadPacket fills the object it is given and returns that same one.
        Assert.Same(target, read);
        Assert.Equal((3, "in", "b"), (read.Number, read.Text, read.Properties!["a"]));
    }

    [Fact]
    public void PacketRoundTripsThroughItsBytes()
    {
        // Uses a value other than the default in each field, so a field skipped on either side
        // would show; 0.25 is exact in binary and compares equal.
        var packet = new SamplePacket { Number = -5, Text = "hé", Flag = true, Ratio = 0.25f, Properties = new() { ["x"] = "y" } };

        var read = SerializablePacket.FromBytes(packet.ToBytes(), new SamplePacket());

        Assert.Equal((-5, "hé", true, 0.25f), (read.Number, read.Text, read.Flag, read.Ratio));
        Assert.Equal(packet.Properties, read.Properties);
    }

    [Fact]
    public void TextPayloadIsTheUtf8BytesWithoutAPrefix()
    {
        // Unlike a string field there is no length, so the reader must learn the size from
        // elsewhere.
        Assert.Equal("6F 6B C3 A9", Hex.Of("oké".ToBytes()));
    }

    [Fact]
    public void ReadableStringListsEntriesOrSaysNone()
    {
        Assert.Equal("[a : 1; b : 2]", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }.ToReadableString());
        Assert.Equal("[none]", new Dictionary<string, string>().ToReadableString());
        Assert.Equal("[none]", ((Dictionary<string, string>?)null).ToReadableString());
        // The decimal separator has to be a point here.
        Assert.Equal("[r : 0.5]", new Dictionary<string, float> { ["r"] = 0.5f }.ToReadableString());
    }
}
