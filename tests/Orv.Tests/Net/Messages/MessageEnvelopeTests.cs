/*
 * Fixes the envelope format byte by byte, in both directions. One table of envelopes drives the
 * writing test and the parsing test, so the two can't drift apart. An envelope is a flags byte, a
 * two-byte op code, a four-byte payload length, the payload and then the optional ack fields, high
 * byte first. Further tests cover offsets, malformed input, payload creation and the op code
 * numbering.
 */
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Net.Messages;

public sealed class MessageEnvelopeTests : FrameworkTest
{
    private const string ParseFailure = "WS Failed parsing an incoming message ";

    private readonly RecordingPeer _peer;

    public MessageEnvelopeTests()
    {
        _peer = new RecordingPeer();
    }

    public override void Dispose()
    {
        _peer.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Flag bit 1 announces a request id, bit 2 a response id followed by a status byte. The last
    /// row sets both: 03, op code 7D 18, length 2, "ok", request id 9, response id 5, status 05.
    /// </summary>
    public static TheoryData<string, int?, int?, ResponseStatus, string> Envelopes => new()
    {
        { "", null, null, ResponseStatus.Default, "00 7D 18 00 00 00 00" },
        { "", 5, null, ResponseStatus.Default, "01 7D 18 00 00 00 00 00 00 00 05" },
        { "ok", null, 5, ResponseStatus.Success, "02 7D 18 00 00 00 02 6F 6B 00 00 00 05 01" },
        { "ok", 9, 5, ResponseStatus.Invalid, "03 7D 18 00 00 00 02 6F 6B 00 00 00 09 00 00 00 05 05" },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void EnvelopeIsLaidOutAsDocumented(string payload, int? requestId, int? responseId, ResponseStatus status, string expected)
    {
        var message = MessageHelper.Create(OrvOpCodes.LogIn, payload);
        message.AckRequestId = requestId;
        message.AckResponseId = responseId;
        message.Status = status;

        Assert.Equal(expected, Hex.Of(message.ToBytes()));
    }

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void ParsingCrossesTheAckNames(string payload, int? requestId, int? responseId, ResponseStatus status, string envelope)
    {
        var parsed = MessageHelper.FromBytes(Hex.Bytes(envelope), 0, _peer)!;

        Assert.Equal(OrvOpCodes.LogIn, parsed.OpCode);
        Assert.Equal(payload, parsed.AsString());
        // The ids swap names on arrival. What the sender set as its request id is, for the
        // receiver, the id to respond to, so a request sent with 5 arrives with AckResponseId 5.
        Assert.Equal(requestId, parsed.AckResponseId);
        Assert.Equal(requestId.HasValue, parsed.IsExpectingResponse);
        Assert.Equal(responseId, parsed.AckRequestId);
        // The status byte travels only with a response id; without one the parsed status is
        // Default.
        Assert.Equal(responseId.HasValue ? status : ResponseStatus.Default, parsed.Status);
        Assert.Equal(0, parsed.SequenceChannel);
        Assert.Same(_peer, parsed.Peer);
        Log.AssertNoErrors();
    }

    [Fact]
    public void EnvelopeAfterAnOffsetAndBeforeExtraBytesParses()
    {
        // Starting at index 2: flag 01, op code 00 2A (42), length 1, payload 07, ack id 3. The EE
        // bytes on either side must not be read.
        var buffer = Hex.Bytes("EE EE 01 00 2A 00 00 00 01 07 00 00 00 03 EE EE EE");

        var parsed = MessageHelper.FromBytes(buffer, 2, _peer)!;

        Assert.Equal(42, parsed.OpCode);
        Assert.Equal([7], parsed.AsBytes());
        Assert.Equal(3, parsed.AckResponseId);
    }

    /// <summary>
    /// In order: a header one byte short, a length of 3 with two bytes present, a length of -1, an
    /// ack id of three bytes, a response without its status byte, a start beyond the end and a
    /// negative start.
    /// </summary>
    [Theory]
    [InlineData("00 7D 18 00 00 00", 0)]
    [InlineData("00 7D 18 00 00 00 03 6F 6B", 0)]
    [InlineData("00 7D 18 FF FF FF FF 6F 6B", 0)]
    [InlineData("01 7D 18 00 00 00 00 00 00 05", 0)]
    [InlineData("02 7D 18 00 00 00 00 00 00 00 05", 0)]
    [InlineData("00 7D 18 00 00 00 00", 8)]
    [InlineData("00 7D 18 00 00 00 00", -1)]
    public void MalformedEnvelopeYieldsNothingAndOneLoggedError(string envelope, int start)
    {
        var parsed = MessageHelper.FromBytes(Hex.Bytes(envelope), start, _peer);

        Assert.Null(parsed);
        var error = Assert.Single(Log.Errors);
        Assert.StartsWith(ParseFailure, error.Text);
        Assert.True(error.Text.Length > ParseFailure.Length, "the line names the reason");
    }

    [Fact]
    public void CreateMakesThePayloadKinds()
    {
        var packet = new SamplePacket { Number = 4, Text = "p" };
        byte[] data = [9, 8];

        Assert.Equal("00 00 00 01", Hex.Of(MessageHelper.Create(1, 1).Data));
        Assert.Empty(MessageHelper.Create(1, "").Data);
        Assert.False(MessageHelper.Create(1).HasData);
        Assert.Equal(packet.ToBytes(), MessageHelper.Create(1, packet).Data);
        // A byte array is taken over without a copy, so changing it later changes the message too.
        Assert.Same(data, MessageHelper.Create(1, data).Data);
        Assert.Equal(ResponseStatus.Default, MessageHelper.Create(1).Status);
    }

    [Fact]
    public void FrameworkOpCodesFillTheirRangeWithoutGaps()
    {
        // Reads the op codes by reflection. The cast only unboxes a short, so a public constant of
        // another type in that class would throw here.
        var values = typeof(OrvOpCodes).GetFields()
            .Select(field => (short)field.GetRawConstantValue()!)
            .Where(value => value > OrvOpCodes.OrvStart)
            .Order()
            .ToArray();

        // Covers 32001 to 32071. A gap, a duplicate or a code added at the end changes the sorted
        // list and fails the test, so this count has to grow with the op codes.
        Assert.Equal(Enumerable.Range(32001, 71).Select(v => (short)v), values);
        Assert.Equal(-1, OrvOpCodes.Error);
        Assert.Equal(32024, OrvOpCodes.LogIn);
        Assert.Equal(32071, OrvOpCodes.UpdateClientProfile);
    }
}
