/*
 * Checks how a received message gives out its payload and how it answers its sender. Messages are
 * built directly or parsed from hex, always with a RecordingPeer as their sender, and the answer
 * is read back from that peer's list of sent envelopes. An answer's form depends on whether the
 * message asked for one.
 */
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Net.Messages;

public sealed class IncommingMessageTests : FrameworkTest
{
    private readonly RecordingPeer _peer;

    public IncommingMessageTests()
    {
        _peer = new RecordingPeer();
    }

    public override void Dispose()
    {
        _peer.Dispose();
        base.Dispose();
    }

    [Fact]
    public void PayloadReaders()
    {
        var empty = new IncommingMessage(1, [], _peer);
        // Four bytes make the number, 00 00 01 00 being 256, and the trailing EE is ignored. Fewer
        // than four bytes throw, as the three-byte message below shows.
        var number = new IncommingMessage(1, [0, 0, 1, 0, 0xEE], _peer);

        Assert.Equal("x", empty.AsString("x"));
        Assert.Equal("", empty.AsString());
        Assert.False(empty.HasData);
        Assert.Equal(256, number.AsInt());
        Assert.Throws<ArgumentOutOfRangeException>(() => new IncommingMessage(1, [1, 2, 3], _peer).AsInt());
        Assert.Equal("hé", new IncommingMessage(1, "hé".ToBytes(), _peer).ToString());
    }

    [Fact]
    public void DeserializeFillsTheGivenPacket()
    {
        var sent = new SamplePacket { Number = 11, Text = "t" };
        var target = new SamplePacket();

        Assert.Same(target, new IncommingMessage(1, sent.ToBytes(), _peer).Deserialize(target));
        Assert.Equal((11, "t"), (target.Number, target.Text));

        // The factory supplies an instance for each element read from the list.
        var list = new IncommingMessage(1, new[] { sent, sent }.ToBytes(), _peer).DeserializeList(() => new SamplePacket());
        Assert.Equal([11, 11], list.Select(p => p.Number));
    }

    /// <summary>
    /// Each answer is flag 02, the op code, a four-byte payload length, the payload, the request's
    /// ack id 7 and one status byte. Responding with a ready-made message keeps that message's own
    /// op code, 7D 24 in the last row instead of the request's 7D 18.
    /// </summary>
    public static TheoryData<Action<IIncommingMessage>, string> Answers => new()
    {
        { m => m.Respond(ResponseStatus.Success), "02 7D 18 00 00 00 00 00 00 00 07 01" },
        { m => m.Respond(new byte[] { 0x6F, 0x6B }, ResponseStatus.Failed), "02 7D 18 00 00 00 02 6F 6B 00 00 00 07 06" },
        { m => m.Respond("ok", ResponseStatus.Error), "02 7D 18 00 00 00 02 6F 6B 00 00 00 07 03" },
        { m => m.Respond(7, ResponseStatus.Success), "02 7D 18 00 00 00 04 00 00 00 07 00 00 00 07 01" },
        {
            m => m.Respond(new SamplePacket { Text = "a" }, ResponseStatus.Success),
            "02 7D 18 00 00 00 10 00 00 00 00 00 01 61 00 00 00 00 00 00 00 00 00 00 00 00 07 01"
        },
        {
            m => m.Respond(MessageHelper.Create(OrvOpCodes.ChatMessage, "ok"), ResponseStatus.Invalid),
            "02 7D 24 00 00 00 02 6F 6B 00 00 00 07 05"
        },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void RespondToARequestCarriesItsAckIdAndStatus(Action<IIncommingMessage> respond, string expected)
    {
        // Flag 01 marks a request that wants an answer, and its last four bytes are the ack id 7
        // that the answer must repeat.
        var request = MessageHelper.FromBytes(Hex.Bytes("01 7D 18 00 00 00 00 00 00 00 07"), 0, _peer)!;

        respond(request);

        Assert.Equal(expected, Hex.Of(Assert.Single(_peer.Sent)));
    }

    [Fact]
    public void RespondToAPlainMessageSendsAnOrdinaryMessageOfTheSameOpcode()
    {
        // Flag 00 means there is no ack id to answer to, so the reply goes out with flag 00 too
        // and the Success status isn't carried.
        var message = MessageHelper.FromBytes(Hex.Bytes("00 7D 24 00 00 00 00"), 0, _peer)!;

        message.Respond("re", ResponseStatus.Success);

        Assert.Equal("00 7D 24 00 00 00 02 72 65", Hex.Of(Assert.Single(_peer.Sent)));
    }
}
