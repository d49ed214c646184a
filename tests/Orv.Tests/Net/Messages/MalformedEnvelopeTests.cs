/*
 * Feeds random, truncated and shifted bytes to the envelope parser and to a peer. A refused
 * envelope must give null and exactly one logged error, and must not throw. The random generators
 * have fixed seeds, so a failure can be repeated. A peer that has been fed garbage must still
 * raise plain messages and match answers to its requests.
 */
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Net.Messages;

/// <summary>Envelopes come from the network: no byte string may crash the parser or the peer.</summary>
public sealed class MalformedEnvelopeTests : FrameworkTest
{
    private const string ParseFailure = "WS Failed parsing an incoming message ";

    private readonly RecordingPeer _peer;

    public MalformedEnvelopeTests()
    {
        _peer = new RecordingPeer();
    }

    public override void Dispose()
    {
        _peer.Dispose();
        base.Dispose();
    }

    [Fact]
    public void RandomBytesEitherParseOrAreRefusedWithOneLoggedLine()
    {
        var random = new Random(1207);
        var refused = 0;
        for (var i = 0; i < 5000; i++)
        {
            var buffer = RandomEnvelopeLike(random);
            // About one buffer in eight is read from a random start, from -2 up to one past the
            // end, so bad offsets are tried as well.
            var start = random.Next(8) == 0 ? random.Next(-2, buffer.Length + 2) : 0;
            // The log is emptied for each buffer, so the checks below count only what this one
            // parse wrote.
            Log.Clear();

            var parsed = MessageHelper.FromBytes(buffer, start, _peer);

            if (parsed == null)
            {
                refused++;
                Assert.StartsWith(ParseFailure, Assert.Single(Log.Errors).Text);
            }
            else
            {
                Assert.Empty(Log.Errors);
            }
        }

        // The generator must exercise both outcomes, or the test proves nothing.
        Assert.InRange(refused, 500, 4500);
    }

    [Fact]
    public void EveryTruncationOfAValidEnvelopeIsRefused()
    {
        foreach (var envelope in ValidEnvelopes())
        {
            // Every byte of these envelopes belongs to the header, the declared payload or an
            // announced ack field, so cutting off even the last one must be refused.
            for (var length = 0; length < envelope.Length; length++)
            {
                Log.Clear();
                Assert.Null(MessageHelper.FromBytes(envelope[..length], 0, _peer));
                Assert.StartsWith(ParseFailure, Assert.Single(Log.Errors).Text);
            }

            // The whole envelope parses, which shows that the cut alone caused the refusals.
            Assert.NotNull(MessageHelper.FromBytes(envelope, 0, _peer));
        }
    }

    [Fact]
    public void PeerKeepsWorkingAfterGarbage()
    {
        var random = new Random(31);
        var received = new List<IIncommingMessage>();
        _peer.MessageReceived += received.Add;
        var envelopes = ValidEnvelopes().ToArray();
        for (var i = 0; i < 3000; i++)
        {
            // The first envelope, seven bytes with no payload or ack ids, is the shortest.
            // Limiting the cut to its length keeps the range valid for all of them and leaves at
            // most six bytes, less than a full header.
            var garbage = random.Next(2) == 0
                ? RandomEnvelopeLike(random)
                : envelopes[random.Next(envelopes.Length)][..random.Next(envelopes[0].Length)];
            _peer.HandleDataReceived(garbage, 0);
        }

        // Some of the random buffers may have parsed as real messages, so the list is emptied
        // before the final check.
        received.Clear();
        ResponseStatus? answered = null;
        var ackId = _peer.SendMessage(MessageHelper.Create(OrvOpCodes.FindGames), (s, _) => answered = s, 5, DeliveryMethod.Reliable);
        var answer = MessageHelper.Create(OrvOpCodes.FindGames);
        answer.AckResponseId = ackId;
        answer.Status = ResponseStatus.Success;

        _peer.HandleDataReceived(MessageHelper.Create(OrvOpCodes.ChatMessage, "still here").ToBytes(), 0);
        _peer.HandleDataReceived(answer.ToBytes(), 0);

        Assert.Equal("still here", Assert.Single(received).AsString());
        Assert.Equal(ResponseStatus.Success, answered);
    }

    /// <summary>
    /// Yields two payloads with four ack combinations each, eight envelopes in all. The empty
    /// payload without ack ids must stay first, since the garbage test takes its cut limit from it.
    /// </summary>
    private static IEnumerable<byte[]> ValidEnvelopes()
    {
        foreach (var payload in new[] { "", "payload" })
        {
            for (var flags = 0; flags < 4; flags++)
            {
                var message = MessageHelper.Create(OrvOpCodes.LogIn, payload);
                message.AckRequestId = (flags & 1) != 0 ? 3 : null;
                message.AckResponseId = (flags & 2) != 0 ? 4 : null;
                yield return message.ToBytes();
            }
        }
    }

    /// <summary>Random bytes, often with a plausible length field so the later checks are reached too.</summary>
    private static byte[] RandomEnvelopeLike(Random random)
    {
        var buffer = new byte[random.Next(0, 32)];
        random.NextBytes(buffer);
        if (buffer.Length >= Message.HeaderSize && random.Next(3) > 0)
        {
            // Leaves only the two ack flag bits set.
            buffer[0] &= 3;
            // Writes the length at offset 3, after the flags and the op code. It runs from -2 to
            // one more than fits: with 20 bytes that is -2 to 14, where 13 would fill the buffer.
            EndianBitConverter.Big.CopyBytes(random.Next(-2, buffer.Length - 5), buffer, 3);
        }

        return buffer;
    }
}
