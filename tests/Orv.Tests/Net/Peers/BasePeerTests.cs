/*
 * Checks the request and answer bookkeeping of a peer, through a RecordingPeer that keeps what it
 * sends. A request gets an ack id and a callback, which ends with the matching answer, a timeout
 * or an immediate NotConnected. Tests play the remote end by passing bytes to HandleDataReceived
 * and play the clock by advancing the timer's ticks. Callback results collect in _outcomes and
 * ordinary messages in _received, so a test can also prove that something did not happen.
 */
using System.Reflection;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Net.Peers;

public sealed class BasePeerTests : FrameworkTest
{
    private readonly RecordingPeer _peer;
    /// <summary>
    /// One entry for each call of Record, in call order. The response is null when the request was
    /// never sent.
    /// </summary>
    private readonly List<(ResponseStatus Status, IIncommingMessage? Response)> _outcomes = [];
    private readonly List<IIncommingMessage> _received = [];

    public BasePeerTests()
    {
        _peer = new RecordingPeer();
        _peer.MessageReceived += _received.Add;
    }

    public override void Dispose()
    {
        _peer.Dispose();
        base.Dispose();
    }

    private void Record(ResponseStatus status, IIncommingMessage? response) => _outcomes.Add((status, response));

    /// <summary>
    /// Builds the bytes with which the remote end would answer the request with this ack id.
    /// </summary>
    private static byte[] Answer(int ackId, ResponseStatus status, short opCode = OrvOpCodes.LogIn, string payload = "")
    {
        var message = MessageHelper.Create(opCode, payload);
        message.AckResponseId = ackId;
        message.Status = status;
        return message.ToBytes();
    }

    [Fact]
    public void ManyPeersShareOneTickSubscriptionAndEachStillTimesOut()
    {
        var peers = Enumerable.Range(0, 200).Select(_ => new RecordingPeer()).ToList();
        // Counts timeouts only, so a callback with another status would leave the total short of
        // 200.
        var timedOut = 0;
        foreach (var peer in peers)
            peer.SendMessage(MessageHelper.Create(1), (status, _) => timedOut += status == ResponseStatus.Timeout ? 1 : 0, 1, DeliveryMethod.Reliable);

        // A delegate per peer on the tick would make every peer that goes copy those of all the others.
        var field = typeof(BTimer).GetField(nameof(BTimer.OnTick), BindingFlags.NonPublic | BindingFlags.Instance)!;
        var subscribers = (field.GetValue(BTimer.Instance) as Delegate)?.GetInvocationList().Length ?? 0;
        // Six half-second steps make three seconds, enough for a one-second timeout, which fires
        // on the second tick. The subscribers are counted before this, while all the peers still
        // wait.
        HexKnockout.Engine.EngineLoop.Step(0.5f, 6);
        peers.ForEach(peer => peer.Dispose());

        // The limit alone would also hold with no subscriber at all; the 200 timeouts checked next
        // prove that the ticks do reach each peer.
        Assert.True(subscribers <= 2, $"{subscribers} tick subscribers for 201 peers");
        Assert.Equal(200, timedOut);
    }

    [Fact]
    public void AckIdsStartAtOneForEachPeerAndTravelInTheRequest()
    {
        using var other = new RecordingPeer();

        var first = _peer.SendMessage(MessageHelper.Create(1), Record, 5, DeliveryMethod.Reliable);
        var second = _peer.SendMessage(MessageHelper.Create(1), Record, 5, DeliveryMethod.Reliable);
        var onOther = other.SendMessage(MessageHelper.Create(1), Record, 5, DeliveryMethod.Reliable);

        Assert.Equal((1, 2, 1), (first, second, onOther));
        // Flag 01, op code 1, an empty payload and ack id 2, the id returned for the second
        // request.
        Assert.Equal("01 00 01 00 00 00 00 00 00 00 02", Hex.Of(_peer.Sent[1]));
    }

    [Fact]
    public void AnswerReachesTheCallbackOnceAndNeverMessageReceived()
    {
        var ackId = _peer.SendMessage(MessageHelper.Create(OrvOpCodes.LogIn), Record, 5, DeliveryMethod.Reliable);

        _peer.HandleDataReceived(Answer(ackId, ResponseStatus.Success, payload: "ok"), 0);
        // The first answer used up the callback, so this second one with the same id is dropped.
        // Ten ticks then go past the five-second timeout to show that it no longer fires either.
        _peer.HandleDataReceived(Answer(ackId, ResponseStatus.Failed), 0);
        TimerTicks.Advance(10);

        var (status, response) = Assert.Single(_outcomes);
        Assert.Equal(ResponseStatus.Success, status);
        Assert.Equal("ok", response!.AsString());
        Assert.Empty(_received);
    }

    [Fact]
    public void AnswerToAnUnknownRequestIsIgnored()
    {
        _peer.HandleDataReceived(Answer(42, ResponseStatus.Success), 0);

        Assert.Empty(_outcomes);
        Assert.Empty(_received);
    }

    [Fact]
    public void MessageThatIsNotAnAnswerIsRaised()
    {
        _peer.HandleDataReceived(MessageHelper.Create(OrvOpCodes.ChatMessage, "hi").ToBytes(), 0);

        Assert.Equal("hi", Assert.Single(_received).AsString());
    }

    [Fact]
    public void RequestTimesOutOnTheSecondTickAfterItsTimeout()
    {
        // Moves the clock off its starting point, so a timeout measured from zero instead of from
        // the moment of sending would fire too early and be noticed.
        TimerTicks.AdvanceTo(BTimer.CurrentTick + 10);
        var sentAt = BTimer.CurrentTick;
        _peer.SendMessage(MessageHelper.Create(OrvOpCodes.LogIn), Record, 1, DeliveryMethod.Reliable);

        // A request expires once more ticks than its timeout have passed. With a timeout of 1, one
        // tick is not enough and the second one ends it.
        TimerTicks.AdvanceTo(sentAt + 1);
        Assert.Empty(_outcomes);

        TimerTicks.AdvanceTo(sentAt + 2);
        var (status, response) = Assert.Single(_outcomes);
        Assert.Equal(ResponseStatus.Timeout, status);
        // No answer came over the wire, so the peer makes up this response itself, with the Error
        // op code and itself as the sender.
        Assert.Equal("Time out", response!.AsString());
        Assert.Equal(OrvOpCodes.Error, response.OpCode);
        Assert.Equal(ResponseStatus.Timeout, response.Status);
        Assert.Same(_peer, response.Peer);
    }

    [Fact]
    public void DefaultTimeoutIsSixtySeconds()
    {
        var sentAt = BTimer.CurrentTick;
        // This overload takes no timeout, so the default applies: still waiting after 60 ticks,
        // timed out at 61.
        _peer.SendMessage(OrvOpCodes.LogIn, Record);

        TimerTicks.AdvanceTo(sentAt + 60);
        Assert.Empty(_outcomes);
        TimerTicks.AdvanceTo(sentAt + 61);
        Assert.Equal(ResponseStatus.Timeout, Assert.Single(_outcomes).Status);
    }

    [Fact]
    public void LateAnswerAfterTheTimeoutIsIgnored()
    {
        // A timeout of 0 expires on the very next tick, which keeps the test short.
        var ackId = _peer.SendMessage(MessageHelper.Create(1), Record, 0, DeliveryMethod.Reliable);
        TimerTicks.Advance(1);

        _peer.HandleDataReceived(Answer(ackId, ResponseStatus.Success), 0);

        Assert.Equal(ResponseStatus.Timeout, Assert.Single(_outcomes).Status);
        Assert.Empty(_received);
    }

    [Fact]
    public void DisconnectedPeerAnswersNotConnectedAtOnceAndRegistersNothing()
    {
        _peer.SetConnected(false);

        // The callback runs before SendMessage returns, and -1 says that no request was
        // registered.
        var ackId = _peer.SendMessage(MessageHelper.Create(1), Record, 1, DeliveryMethod.Reliable);

        Assert.Equal(-1, ackId);
        Assert.Equal((ResponseStatus.NotConnected, null), Assert.Single(_outcomes));
        Assert.Empty(_peer.Sent);
        TimerTicks.Advance(5);
        Assert.Single(_outcomes);
        _peer.SetConnected(true);
        // Getting id 1 now shows that the refused attempt did not use up an id.
        Assert.Equal(1, _peer.SendMessage(MessageHelper.Create(1), Record, 1, DeliveryMethod.Reliable));
    }

    [Fact]
    public void CallbackMaySendTheNextRequestOnTheSamePeer()
    {
        var chained = new List<int>();
        // The callback sends while the peer is still handling the first answer. The new request
        // must get id 2 and stay registered, which its timeout one tick later proves.
        var first = _peer.SendMessage(MessageHelper.Create(1), (_, _) =>
            chained.Add(_peer.SendMessage(MessageHelper.Create(2), Record, 0, DeliveryMethod.Reliable)), 0, DeliveryMethod.Reliable);

        _peer.HandleDataReceived(Answer(first, ResponseStatus.Success), 0);
        TimerTicks.Advance(1);

        Assert.Equal([2], chained);
        Assert.Equal(ResponseStatus.Timeout, Assert.Single(_outcomes).Status);
    }

    [Fact]
    public void RequestSentFromATimeoutCallbackIsNotLostByTheScan()
    {
        // The second request is added while the scan over waiting requests is running. It must
        // neither disturb that scan nor expire in it, so its own timeout comes one tick later.
        _peer.SendMessage(MessageHelper.Create(1), (_, _) =>
            _peer.SendMessage(MessageHelper.Create(2), Record, 0, DeliveryMethod.Reliable), 0, DeliveryMethod.Reliable);

        TimerTicks.Advance(1);
        Assert.Empty(_outcomes);
        TimerTicks.Advance(1);
        Assert.Single(_outcomes);
    }

    [Fact]
    public void FailingCallbackDuringTheTimeoutScanIsLoggedAndTheScanGoesOn()
    {
        _peer.SendMessage(MessageHelper.Create(1), (_, _) => throw new InvalidOperationException("boom"), 0, DeliveryMethod.Reliable);
        // Waits behind the failing request in the same scan; its timeout shows that the exception
        // did not stop the others.
        _peer.SendMessage(MessageHelper.Create(2), Record, 0, DeliveryMethod.Reliable);

        TimerTicks.Advance(1);

        Assert.Single(_outcomes);
        Assert.Contains("boom", Assert.Single(Log.Errors).Text);
    }

    [Fact]
    public void FailingCallbackDuringAReceiveReachesTheTransport()
    {
        var ackId = _peer.SendMessage(MessageHelper.Create(1), (_, _) => throw new InvalidOperationException("boom"), 5, DeliveryMethod.Reliable);

        // Unlike in the timeout scan, an exception from a callback is not caught here, so whoever
        // passes in received data has to expect it.
        Assert.Throws<InvalidOperationException>(() => _peer.HandleDataReceived(Answer(ackId, ResponseStatus.Success), 0));
    }

    [Fact]
    public void DisposedPeerNeverCallsWaitingRequestsBack()
    {
        _peer.SendMessage(MessageHelper.Create(1), Record, 0, DeliveryMethod.Reliable);

        // The class's Dispose runs after the test and disposes this peer again, so a second call
        // must be harmless.
        _peer.Dispose();
        TimerTicks.Advance(3);

        Assert.Empty(_outcomes);
    }

    /// <summary>
    /// Each row holds a call, the payload it must produce as hex, and its timeout in seconds; null
    /// means that no answer is requested. As an example, the integer 258 becomes 00 00 01 02.
    /// </summary>
    public static TheoryData<Action<IMsgDispatcher, ResponseCallback>, string, int?> Shorthands => new()
    {
        { (d, _) => d.SendMessage(7), "", null },
        { (d, _) => d.SendMessage(7, new byte[] { 1, 2 }), "01 02", null },
        { (d, _) => d.SendMessage(7, "ok"), "6F 6B", null },
        { (d, _) => d.SendMessage(7, 258), "00 00 01 02", null },
        { (d, _) => d.SendMessage(7, new SamplePacket()), Hex.Of(new SamplePacket().ToBytes()), null },
        { (d, _) => d.SendMessage(7, new SamplePacket(), DeliveryMethod.Unreliable), Hex.Of(new SamplePacket().ToBytes()), null },
        { (d, _) => d.SendMessage(MessageHelper.Create(7, "m")), "6D", null },
        { (d, c) => d.SendMessage(7, c), "", BasePeer.DefaultTimeoutSecs },
        { (d, c) => d.SendMessage(7, new byte[] { 1 }, c), "01", BasePeer.DefaultTimeoutSecs },
        { (d, c) => d.SendMessage(7, new byte[] { 1 }, c, 3), "01", 3 },
        { (d, c) => d.SendMessage(7, "ok", c), "6F 6B", BasePeer.DefaultTimeoutSecs },
        { (d, c) => d.SendMessage(7, "ok", c, 3), "6F 6B", 3 },
        { (d, c) => d.SendMessage(7, 1, c), "00 00 00 01", BasePeer.DefaultTimeoutSecs },
        { (d, c) => d.SendMessage(7, 1, c, 3), "00 00 00 01", 3 },
        { (d, c) => d.SendMessage(7, new SamplePacket(), c), Hex.Of(new SamplePacket().ToBytes()), BasePeer.DefaultTimeoutSecs },
        { (d, c) => d.SendMessage(7, new SamplePacket(), c, 3), Hex.Of(new SamplePacket().ToBytes()), 3 },
        { (d, c) => d.SendMessage(MessageHelper.Create(7), c), "", BasePeer.DefaultTimeoutSecs },
        { (d, c) => d.SendMessage(MessageHelper.Create(7), c, 3), "", 3 },
    };

    [Theory]
    [MemberData(nameof(Shorthands))]
    public void ShorthandsBuildThePayloadAndTimeOutAsTheySay(Action<IMsgDispatcher, ResponseCallback> send, string payload, int? timeoutSecs)
    {
        // Read before sending, because the expiry is checked relative to this tick.
        var sentAt = BTimer.CurrentTick;

        send(_peer, Record);

        var envelope = MessageHelper.FromBytes(Assert.Single(_peer.Sent), 0, _peer)!;
        Assert.Equal(7, envelope.OpCode);
        Assert.Equal(payload, Hex.Of(envelope.AsBytes()));
        Assert.Equal(timeoutSecs.HasValue, envelope.IsExpectingResponse);
        if (timeoutSecs is { } timeout)
        {
            // The same rule as for a plain timeout: with 3 seconds nothing happens at tick 3, and
            // the callback comes at tick 4.
            TimerTicks.AdvanceTo(sentAt + timeout);
            Assert.Empty(_outcomes);
            TimerTicks.AdvanceTo(sentAt + timeout + 1);
            Assert.Single(_outcomes);
        }
    }

    [Fact]
    public void PropertiesAreKeptByCode()
    {
        Assert.Equal("d", _peer.GetProperty(5, "d"));
        Assert.Null(_peer.GetProperty(5));

        _peer.SetProperty(5, "a");
        // The second value replaces the first, and the default is returned only for a code that
        // was never set.
        _peer.SetProperty(5, "b");

        Assert.Equal("b", _peer.GetProperty(5));
        Assert.Equal("b", _peer.GetProperty(5, "d"));
    }

    [Fact]
    public void ExtensionsAreKeptByTheTypeTheyWereAddedAs()
    {
        var first = new List<int>();
        var second = new List<int>();

        Assert.False(_peer.HasExtension<List<int>>());
        Assert.Same(first, _peer.AddExtension(first));
        _peer.AddExtension(second);
        // The key is the type argument and not the object's own type. This adds the first list
        // under a second key and leaves the List<int> entry, now the second list, alone.
        _peer.AddExtension<IEnumerable<int>>(first);

        Assert.Same(second, _peer.GetExtension<List<int>>());
        Assert.Same(first, _peer.GetExtension<IEnumerable<int>>());
        Assert.Null(_peer.GetExtension<string>());
        Assert.True(_peer.HasExtension<List<int>>());
    }

    [Fact]
    public void IdsAreGivenInTheOrderTheyAreFirstRead()
    {
        using var a = new RecordingPeer();
        using var b = new RecordingPeer();

        // An id is assigned when it is first read, not on construction, so b gets the lower number
        // although a was created first. Reading it again gives the same id.
        var idOfB = b.Id;
        var idOfA = a.Id;

        Assert.Equal(idOfB + 1, idOfA);
        Assert.Equal(idOfB, b.Id);
        Assert.Same(b, b.Peer);
    }

    [Fact]
    public void OnMessageIsAnotherNameForMessageReceived()
    {
        var viaOnMessage = new List<IIncommingMessage>();
        _peer.OnMessage += viaOnMessage.Add;

        _peer.HandleDataReceived(MessageHelper.Create(3).ToBytes(), 0);
        // This makes a new delegate, but delegates with the same target and method are equal, so
        // the earlier subscription is removed. The second message then reaches only _received.
        _peer.OnMessage -= viaOnMessage.Add;
        _peer.HandleDataReceived(MessageHelper.Create(3).ToBytes(), 0);

        Assert.Single(viaOnMessage);
        Assert.Equal(2, _received.Count);
    }
}
