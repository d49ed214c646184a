/*
 * Runs a WebSocket server on a loopback port against two kinds of client: the framework's own and
 * a raw one that can break the rules. The constructor wires the server's events into lists, and
 * the tests step the engine through Pump until those lists show the expected outcome. Sockets work
 * on their own threads while handlers run in engine frames, so a test that must see messages
 * queued spins without stepping. Tests that harm one connection usually end with a full request
 * and answer from a good client.
 */
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using HexKnockout.Engine;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Net.Sockets;

/// <summary>
/// What is particular to the WebSocket pair: the send delay of a fresh connection, the endpoint,
/// and input the framework's own client never sends, after which the server must keep serving.
/// </summary>
public sealed class ServerSocketWsTests : FrameworkTest
{
    private const short Echo = 1;
    /// <summary>
    /// Small enough that one test can fill it exactly and another can pass it by a single byte.
    /// </summary>
    private const int SizeLimit = 1024;

    private readonly ServerSocketWs _server = new() { MaxMessageSize = SizeLimit };
    private readonly List<IPeer> _serverPeers = [];
    private readonly List<IPeer> _disconnects = [];
    /// <summary>
    /// Each text is stored with the engine time at which its handler ran, so tests can tell a
    /// delayed message from an immediate one.
    /// </summary>
    private readonly List<(string Text, float At)> _received = [];
    private readonly ClientSocketWs _client = new();
    private readonly RawWsClient _raw = new();

    public ServerSocketWsTests()
    {
        // The message handler is attached while the peer is being announced, so a message already
        // waiting behind the announcement still finds it.
        _server.Connected += peer =>
        {
            _serverPeers.Add(peer);
            peer.MessageReceived += m =>
            {
                _received.Add((m.AsString(), Time.RealtimeSinceStartup));
                if (m.IsExpectingResponse)
                    m.Respond(m.AsString() + "!", ResponseStatus.Success);
            };
        };
        _server.Disconnected += _disconnects.Add;
        // Port 0 lets the system choose, so tests must read the server's Port after this call.
        _server.Listen(0);
    }

    public override void Dispose()
    {
        _raw.Dispose();
        _client.Disconnect();
        _server.Stop();
        base.Dispose();
    }

    [Fact]
    public void MessagesSentRightAfterConnectingArriveInOrderAfterTheDelayAndALaterOneAtOnce()
    {
        // Stays -1 until the Connected handler runs; the messages go out inside that handler, the
        // earliest moment a user could send.
        var connectedAt = -1f;
        _client.Connected += () =>
        {
            connectedAt = Time.RealtimeSinceStartup;
            _client.SendMessage(Echo, "1");
            _client.SendMessage(Echo, "2");
            _client.SendMessage(Echo, "3");
        };
        _client.Connect("127.0.0.1", _server.Port);

        // Short frames keep the measured arrival times close to the end of the delay.
        Pump.Until(() => _received.Count == 3, "the three early messages", 0.01f);
        Assert.Equal(["1", "2", "3"], _received.Select(r => r.Text));
        // The small tolerance absorbs float rounding in the subtraction of two times.
        Assert.All(_received, r => Assert.True(r.At - connectedAt >= PeerWs.Delay - 1e-4f, $"arrived {r.At - connectedAt} s after connecting"));

        var sentAt = Time.RealtimeSinceStartup;
        _client.SendMessage(Echo, "4");
        // Zero-length frames keep game time still, so the message can only arrive if nothing holds
        // it back, and its stamp must equal sentAt exactly.
        Pump.Until(() => _received.Count == 4, "the later message", 0f);
        Assert.Equal(("4", sentAt), _received[3]);
    }

    [Theory]
    [InlineData("http")]
    [InlineData("ftp")]
    public void AUrlOfAnotherSchemeIsRefused(string scheme)
    {
        // The constructor itself must throw, before any connection is attempted.
        var error = Assert.Throws<ArgumentException>(() => new Framework.Net.WebSocket(new Uri(scheme + "://127.0.0.1:5000/w")));

        Assert.StartsWith("Unsupported protocol: " + scheme, error.Message);
    }

    [Fact]
    public void AClientThatSendsAtOnceIsAnsweredAtOnce()
    {
        _client.SendDelay = 0;
        float? connectedAt = null, answeredAt = null;
        _client.Connected += () =>
        {
            connectedAt = Time.RealtimeSinceStartup;
            _client.SendMessage(Echo, "1", (_, _) => answeredAt = Time.RealtimeSinceStartup);
        };
        _client.Connect("127.0.0.1", _server.Port);

        // Frames of no time: a hold at either end would never end.
        Pump.Until(() => answeredAt != null, "the answer", 0f);

        // Exact equality is fair because no game time passes between connecting and the answer.
        Assert.Equal(connectedAt, answeredAt);
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("already sent", StringComparison.Ordinal));
    }

    [Fact]
    public void ListeningOnATakenPortFailsWithPortInUse()
    {
        var second = new ServerSocketWs();

        // The fixture's own server already holds this port.
        var error = Assert.Throws<PortInUseException>(() => second.Listen(_server.Port));

        Assert.Equal(_server.Port, error.Port);
        Assert.Equal($"Port {_server.Port} is already in use", error.Message);
    }

    [Fact]
    public void ARequestForAnotherPathIsAnswered404()
    {
        using var http = new HttpClient();

        var response = Pump.Await(http.GetAsync($"http://127.0.0.1:{_server.Port}/other"), "the HTTP answer");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // A plain HTTP request must not be announced as a peer.
        Assert.Empty(_serverPeers);
        AssertStillServes();
    }

    [Theory]
    [InlineData("text", WebSocketCloseStatus.InvalidMessageType)]
    [InlineData("oversized", WebSocketCloseStatus.MessageTooBig)]
    public void AMessageTheServerCannotTakeClosesThatConnectionOnly(string kind, WebSocketCloseStatus expected)
    {
        ConnectRaw();

        // The oversized case is 1025 bytes, one more than the limit.
        Pump.Await(kind == "text" ? _raw.SendTextAsync("hello") : _raw.SendBinaryAsync(new byte[SizeLimit + 1]), "the send");
        var (type, _) = Pump.Await(_raw.ReceiveAsync(), "the server's close");
        // Completes the close handshake from the client's side before the test waits for the
        // server to report the disconnect.
        Pump.Await(_raw.AnswerCloseAsync(), "the answering close");
        Pump.Until(() => _disconnects.Count == 1, "the server to report the connection gone");

        Assert.Equal(WebSocketMessageType.Close, type);
        Assert.Equal(expected, _raw.CloseStatus);
        Assert.Empty(_received);
        Assert.Single(Log.Lines, l => l.Text.StartsWith("Closing a connection from peer", StringComparison.Ordinal));
        AssertStillServes();
    }

    [Fact]
    public void AMessageAtTheSizeLimitIsTaken()
    {
        ConnectRaw();
        // The envelope adds 7 bytes, so 1017 bytes of payload make exactly 1024; the assertion
        // below catches a change of envelope size before it can blur the limit being tested.
        var payload = new byte[SizeLimit - 7];
        var envelope = MessageHelper.Create(Echo, payload).ToBytes();
        Assert.Equal(SizeLimit, envelope.Length);

        Pump.Await(_raw.SendBinaryAsync(envelope), "the send");
        Pump.Until(() => _received.Count == 1, "the message");

        Log.AssertNoErrors();
    }

    [Fact]
    public void GarbageIsLoggedAsABadEnvelopeAndTheConnectionStays()
    {
        ConnectRaw();

        Pump.Await(_raw.SendBinaryAsync([1, 2, 3]), "the garbage");
        // Waiting for the error here proves the garbage was handled before the good request is
        // sent on the same connection.
        Pump.Until(() => Log.Errors.Count == 1, "the parser's complaint");
        var request = MessageHelper.Create(Echo, "after");
        // The request id makes the message expect a response; without it the fixture's handler
        // would only record the text and the raw client would wait for an answer in vain.
        request.AckRequestId = 5;
        Pump.Await(_raw.SendBinaryAsync(request.ToBytes()), "a good request");
        var (_, answer) = Pump.Await(_raw.ReceiveAsync(), "the answer");

        Assert.StartsWith("WS Failed parsing an incoming message", Log.Errors[0].Text);
        Assert.Equal(["after"], _received.Select(r => r.Text));
        Assert.Equal("after!", MessageHelper.FromBytes(answer, 0, _serverPeers[0])!.AsString());
        Assert.Empty(_disconnects);
    }

    [Fact]
    public void AnAbortedConnectionIsReportedDisconnected()
    {
        ConnectRaw();

        _raw.Abort();
        // No close frame is sent, so the server has to learn of the loss from the broken
        // connection itself.
        Pump.Until(() => _disconnects.Count == 1, "the server to notice the abort");

        Assert.Same(_serverPeers[0], _disconnects[0]);
        Assert.False(_serverPeers[0].IsConnected);
        AssertStillServes();
    }

    [Fact]
    public void AMessageArrivingWithItsConnectionReachesTheHost()
    {
        // No frame runs until the message waits beside the connection's announcement.
        var sent = Task.Run(async () =>
        {
            await _raw.ConnectAsync(_server.Port);
            await _raw.SendBinaryAsync(MessageHelper.Create(Echo, "early").ToBytes());
        });
        // Spins instead of using Pump, because Pump would step frames and handle the message
        // before the queue could be checked.
        Assert.True(SpinWait.SpinUntil(() => _server.QueuedMessageCount == 1, TimeSpan.FromSeconds(5)), "the message never reached the server");
        Assert.True(sent.IsCompletedSuccessfully);
        // The connection is announced in a frame, and none has run yet.
        Assert.Empty(_serverPeers);

        Pump.Until(() => _received.Count == 1, "the early message", 0f);

        Assert.Single(_serverPeers);
        Assert.Equal("early", _received[0].Text);
    }

    [Fact]
    public void AConnectionIsHandledAFewMessagesPerFrameSoOthersAreNotHeldUp()
    {
        // With five messages queued and two handled per frame, the running totals after three
        // frames are 2, 4 and 5.
        _server.MessagesPerFrame = 2;
        ConnectRaw();
        for (var i = 0; i < 5; i++)
            Pump.Await(_raw.SendBinaryAsync(MessageHelper.Create(Echo, i.ToString(CultureInfo.InvariantCulture)).ToBytes()), "a send");
        // Await steps a frame only while its task is unfinished, so sends that complete at once
        // leave the whole batch queued for this count.
        Assert.True(SpinWait.SpinUntil(() => _server.QueuedMessageCount == 5, TimeSpan.FromSeconds(5)), "the messages never reached the server");

        var handled = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            EngineLoop.Step(0f);
            handled.Add(_received.Count);
        }

        Assert.Equal([2, 4, 5], handled);
        Assert.Equal(["0", "1", "2", "3", "4"], _received.Select(r => r.Text));
    }

    [Theory]
    [InlineData(3, 1 << 20)]
    [InlineData(100, 2000)]
    public void AConnectionThatQueuesPastACapIsClosedWithPolicyViolation(int maxMessages, long maxBytes)
    {
        // Each row trips one cap and keeps the other out of reach: the first passes 3 messages
        // long before a mebibyte, the second passes 2000 bytes with 500-byte payloads long before
        // 100 messages.
        _server.MaxQueuedMessages = maxMessages;
        _server.MaxQueuedBytes = maxBytes;
        ConnectRaw();

        // No frame runs while the messages come in, so nothing of the queue is handled.
        var flood = Task.Run(async () =>
        {
            for (var i = 0; i < 10 && _raw.State == WebSocketState.Open; i++)
                await _raw.SendBinaryAsync(MessageHelper.Create(Echo, new byte[500]).ToBytes());
        });
        // Reading starts while the flood is still running, so the close frame is picked up without
        // stepping the engine.
        var receive = _raw.ReceiveAsync();
        Assert.True(SpinWait.SpinUntil(() => receive.IsCompleted, TimeSpan.FromSeconds(5)), "the server never closed the connection");
        // The task is already complete, so this only fetches the result and runs no frame.
        var (type, _) = Pump.Await(receive, "the server's close");
        Assert.True(SpinWait.SpinUntil(() => flood.IsCompleted, TimeSpan.FromSeconds(5)), "the flood never ended");
        Pump.Await(_raw.AnswerCloseAsync(), "the answering close");
        Pump.Until(() => _disconnects.Count == 1, "the server to report the connection gone");

        Assert.Equal(WebSocketMessageType.Close, type);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, _raw.CloseStatus);
        // Up to one frame's share of the backlog may still be handled, but the rest must be
        // dropped with the connection.
        Assert.True(_received.Count <= _server.MessagesPerFrame, $"{_received.Count} messages of a refused backlog were handled");
        Assert.Equal(0, _server.QueuedMessageCount);
        AssertStillServes();
    }

    [Theory]
    [InlineData(2, 100)]
    [InlineData(100, 2)]
    public void AConnectionPastALimitIsRefusedAndLoggedUntilAnotherCloses(int maxConnections, int maxPerAddress)
    {
        // Both rows allow two connections, once through the total and once through the address,
        // since every client here comes from 127.0.0.1.
        _server.MaxConnections = maxConnections;
        _server.MaxConnectionsPerAddress = maxPerAddress;
        ConnectRaw();
        using var second = new RawWsClient();
        Pump.Await(second.ConnectAsync(_server.Port), "the second connection");
        using var third = new RawWsClient();

        var refused = third.ConnectAsync(_server.Port);
        // Await would rethrow the failure, so the test waits on the task's completion and inspects
        // its exception afterwards.
        Pump.Until(() => refused.IsCompleted, "the refusal");

        Assert.IsType<WebSocketException>(refused.Exception?.InnerException);
        Assert.Single(Log.Lines, l => l.Text.StartsWith("Refused a connection from 127.0.0.1: 2 connections", StringComparison.Ordinal));
        // Dropping one of the two accepted connections frees a place, which the good client then
        // takes while the second stays open.
        _raw.Abort();
        Pump.Until(() => _disconnects.Count == 1, "the server to notice the first connection gone");
        AssertStillServes();
    }

    [Theory]
    [InlineData(8000, 256, 1024L, 768)]
    [InlineData(8000, 256, 100000L, 8000)]
    [InlineData(8000, 256, null, 8000)]
    [InlineData(8000, 256, 200L, 1)]
    public void TheConnectionCapStaysBelowTheOpenFileLimit(int wanted, int reserved, long? fileLimit, int cap)
    {
        // The cap is the file limit less the reserve, held between 1 and the wanted number: 1024 -
        // 256 = 768, 100000 - 256 exceeds 8000 so 8000 stays, and 200 - 256 is negative so 1
        // remains. A null limit leaves the wanted number as it is.
        Assert.Equal(cap, ServerSocketWs.CapBelowFileLimit(wanted, reserved, fileLimit));
    }

    [Fact]
    public void TheOpenFileLimitIsReadFromTheSoftColumn()
    {
        string[] lines =
        [
            "Limit                     Soft Limit           Hard Limit           Units",
            "Max open files            1024                 1048576              files",
        ];

        // The soft column holds 1024 and the hard one 1048576, so reading the wrong column fails
        // here.
        Assert.Equal(1024L, OpenFileLimit.Parse(lines));
        // "unlimited" becomes null, the value for which the cap calculation applies no file limit.
        Assert.Null(OpenFileLimit.Parse(["Max open files            unlimited            unlimited            files"]));
    }

    [Fact]
    public void SilentSocketsPastThePendingCapAreClosedAndUpgradedOnesDoNotCountAgainstIt()
    {
        // The constructor has already started the server, so it is stopped to have the new cap in
        // place before it listens again, possibly on another port.
        _server.Stop();
        _server.MaxPendingConnections = 2;
        _server.Listen(0);
        ConnectRaw();
        // Plain TCP sockets that never send an upgrade request stay pending, and two of them fill
        // the cap.
        using var first = new System.Net.Sockets.TcpClient();
        using var second = new System.Net.Sockets.TcpClient();
        Pump.Await(first.ConnectAsync(IPAddress.Loopback, _server.Port), "the first silent socket");
        Pump.Await(second.ConnectAsync(IPAddress.Loopback, _server.Port), "the second silent socket");
        using var refused = new RawWsClient();

        var attempt = refused.ConnectAsync(_server.Port);
        Pump.Until(() => attempt.IsCompleted, "the refusal");

        Assert.NotNull(attempt.Exception);
        first.Close();
        second.Close();

        // The server notices the closed sockets on its own threads; until then a retry may be refused too.
        var connected = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!connected && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            // Each retry needs a new client, because a ClientWebSocket cannot be reused after a
            // failed connect.
            using var later = new RawWsClient();
            var retry = later.ConnectAsync(_server.Port);
            Pump.Until(() => retry.IsCompleted, "a connection attempt");
            connected = retry.IsCompletedSuccessfully;
        }

        Assert.True(connected, "no connection once the silent sockets were gone");
    }

    [Fact]
    public void AConnectionThatStopsAnsweringPingsIsClosed()
    {
        _server.Stop();
        // Both values are set before listening and are small enough for the server to give up
        // within Pump's five-second limit.
        _server.KeepAliveInterval = 0.1;
        _server.KeepAliveTimeout = 0.2;
        _server.Listen(0);

        // The raw client answers pings only while it reads, and it never reads.
        ConnectRaw();
        Pump.Until(() => _disconnects.Count == 1, "the server to give up on the silent connection");

        Assert.Same(_serverPeers[0], _disconnects[0]);
    }

    [Fact]
    public void AConnectionThatDoesNotReadWhatItIsSentIsClosedOnceItsSendQueuePassesTheCap()
    {
        _server.MaxSendQueueBytes = 256 * 1024;
        ConnectRaw();
        // Gets past the hold on a fresh connection first, so the messages below are not kept back
        // by the send delay.
        Pump.Advance(PeerWs.Delay + 0.1f);
        // Four such chunks with their envelopes already exceed the 262144-byte cap; 800 would come
        // to 50 MiB, but the loop stops once the peer is no longer connected.
        var chunk = new byte[64 * 1024];

        // Far more than the loopback buffers hold, so most of it has to wait in the queue.
        for (var i = 0; i < 800 && _serverPeers[0].IsConnected; i++)
            _serverPeers[0].SendMessage(MessageHelper.Create(Echo, chunk), DeliveryMethod.Reliable);
        Pump.Until(() => _disconnects.Count == 1, "the server to close the connection that does not read");

        Assert.Single(Log.Lines, l => l.Text.Contains("bytes wait to be sent to it, the limit is 262144", StringComparison.Ordinal));
        AssertStillServes();
    }

    /// <summary>
    /// Returns only after the server has announced the peer, so callers may use _serverPeers[0]. It
    /// waits for exactly one peer, so it must come before any other connection in a test.
    /// </summary>
    private void ConnectRaw()
    {
        Pump.Await(_raw.ConnectAsync(_server.Port), "the raw connection");
        Pump.Until(() => _serverPeers.Count == 1, "the server to announce it");
    }

    /// <summary>
    /// Takes the fixture's client through connect, request and answer. A refused connection or a
    /// missing response leaves the condition false, and Pump then fails the test by its time limit.
    /// </summary>
    private void AssertStillServes()
    {
        _client.Connect("127.0.0.1", _server.Port);
        Pump.Until(() => _client.IsConnected, "a good client's connection");
        string? answer = null;
        _client.SendMessage(Echo, "still", (_, response) => answer = response?.AsString());
        Pump.Until(() => answer != null, "the good client's answer");
        Assert.Equal("still!", answer);
    }
}
