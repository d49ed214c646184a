/*
 * Drives a ServerSocketWs over real loopback TCP, with raw bytes in place of a WebSocket client,
 * so malformed requests can be sent as well as good ones. A test takes a stream from Open, writes
 * a head built by Head, and checks what ReadHead or ReadHeadAsync returns. The server's Connected
 * and Disconnected events fill _peers and _disconnects, which the tests inspect after stepping the
 * engine. The server runs on a fake clock, so its handshake deadline passes only when a test
 * advances that clock, while _wait bounds the real time spent reading.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using HexKnockout.Engine;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;
using Microsoft.Extensions.Time.Testing;

namespace HexKnockout.Framework.Tests.Net.Sockets;

/// <summary>
/// The master's upgrade handshake as a raw TCP client sees it: what each request is answered
/// with, that a refusal ends the connection, and the deadline on a request that never ends.
/// </summary>
public sealed class WsHandshakeTests : FrameworkTest
{
    /// <summary>
    /// The oversized case pads one header value with this many characters, so that line alone
    /// already exceeds the limit once its name is counted.
    /// </summary>
    private const int HeadLimit = 1024;
    private const string Host = "Host: 127.0.0.1";
    private const string Upgrade = "Upgrade: websocket";
    private const string Connection = "Connection: Upgrade";
    private const string Version = "Sec-WebSocket-Version: 13";

    // The key and its answer from the WebSocket protocol's own example.
    private const string Key = "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==";
    private const string Accept = "Sec-WebSocket-Accept: s3pPLMBiTxaQ9kYGzzhZRbK+xOo=";

    /// <summary>
    /// Real time, not _clock time: it limits the reads and the loop that waits for the 408.
    /// </summary>
    private static readonly TimeSpan _wait = TimeSpan.FromSeconds(5);

    private readonly FakeTimeProvider _clock = new();
    private readonly ServerSocketWs _server = new() { MaxRequestHeadBytes = HeadLimit };
    private readonly List<IPeer> _peers = [];
    private readonly List<IPeer> _disconnects = [];
    private readonly List<TcpClient> _clients = [];

    /// <summary>
    /// The clock and both handlers are set before Listen, so no connection can be accepted without
    /// them. Port 0 lets the system pick a free port, which Open then reads from _server.Port.
    /// </summary>
    public WsHandshakeTests()
    {
        _server.Clock = _clock;
        _server.Connected += _peers.Add;
        _server.Disconnected += _disconnects.Add;
        _server.Listen(0);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the raw request, the expected status and a
    /// header line to look for in the answer. The refusals fall into groups: 404 for an unknown
    /// path, 426 for a request that is well formed but not an upgrade the server speaks, 400 for a
    /// malformed or ambiguous one, and 431 for a head that is too long. Most rows change one thing
    /// in the valid opening, so a wrong status points at that one rule.
    /// </summary>
    public static TheoryData<string, string, int, string> Requests => new()
    {
        { "a WebSocket opening", Head("GET /w HTTP/1.1", Host, Upgrade, Connection, Key, Version), 101, Accept },
        { "a query and header lists in any case", Head("GET /w?room=1 HTTP/1.1", Host, "upgrade: WebSocket", "connection: keep-alive, upgrade", Key, Version), 101, Accept },
        { "another path", Head("GET /other HTTP/1.1", Host, Upgrade, Connection, Key, Version), 404, "" },
        { "a plain GET", Head("GET /w HTTP/1.1", Host), 426, "Upgrade: websocket" },
        { "a POST", Head("POST /w HTTP/1.1", Host, Upgrade, Connection, Key, Version), 426, "" },
        { "HTTP/1.0", Head("GET /w HTTP/1.0", Upgrade, Connection, Key, Version), 426, "" },
        { "an upgrade to another protocol", Head("GET /w HTTP/1.1", Host, "Upgrade: h2c", Connection, Key, Version), 426, "" },
        { "another protocol version", Head("GET /w HTTP/1.1", Host, Upgrade, Connection, Key, "Sec-WebSocket-Version: 8"), 426, Version },
        { "no key", Head("GET /w HTTP/1.1", Host, Upgrade, Connection, Version), 400, "" },
        { "a key of 5 bytes", Head("GET /w HTTP/1.1", Host, Upgrade, Connection, "Sec-WebSocket-Key: c2hvcnQ=", Version), 400, "" },
        { "a key that is not base64", Head("GET /w HTTP/1.1", Host, Upgrade, Connection, "Sec-WebSocket-Key: not*base64*at*all*!!==", Version), 400, "" },
        { "two keys", Head("GET /w HTTP/1.1", Host, Upgrade, Connection, Key, Key, Version), 400, "" },
        { "no host", Head("GET /w HTTP/1.1", Upgrade, Connection, Key, Version), 400, "" },
        { "two hosts", Head("GET /w HTTP/1.1", Host, Host, Upgrade, Connection, Key, Version), 400, "" },
        { "a request line of one word", Head("HELLO", Host), 400, "" },
        { "an unknown HTTP version", Head("GET /w HTTP/2.0", Host, Upgrade, Connection, Key, Version), 400, "" },
        { "a header without a colon", Head("GET /w HTTP/1.1", Host, "Upgrade websocket", Connection, Key, Version), 400, "" },
        { "a folded header", Head("GET /w HTTP/1.1", Host, Upgrade, Connection, " keep-alive", Key, Version), 400, "" },
        { "a space before a colon", Head("GET /w HTTP/1.1", Host, "Upgrade : websocket", Connection, Key, Version), 400, "" },
        { "a frame sent before the answer", Head("GET /w HTTP/1.1", Host, Upgrade, Connection, Key, Version) + "\x82\x80", 400, "" },
        { "a head past the limit", Head("GET /w HTTP/1.1", Host, "X-Padding: " + new string('a', HeadLimit), Upgrade, Connection, Key, Version), 431, "" },
    };

    /// <summary>
    /// Clients are closed before the server stops, and the base class cleans up last.
    /// </summary>
    public override void Dispose()
    {
        foreach (var client in _clients)
            client.Dispose();
        _server.Stop();
        base.Dispose();
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void ARequestIsAnsweredWithItsStatusAndARefusalEndsTheConnection(string what, string request, int status, string header)
    {
        var stream = Open();

        // Latin-1 turns each character up to 255 into exactly one byte. The row that appends
        // \x82\x80 relies on this, because UTF-8 would send two bytes for each of those
        // characters.
        stream.Write(Encoding.Latin1.GetBytes(request));
        var answer = ReadHead(stream);

        Assert.True(answer.StartsWith($"HTTP/1.1 {status} ", StringComparison.Ordinal), $"{what}: {answer}");
        // The added line ending pins the end of the value, so "Sec-WebSocket-Version: 13" would
        // not match a header that goes on after the 13.
        Assert.Contains(header + "\r\n", answer, StringComparison.Ordinal);
        if (status == 101)
        {
            // The answer can reach the client before the engine has raised Connected, so the test
            // waits for the event.
            Pump.Until(() => _peers.Count == 1, "the server to announce the connection");
            return;
        }

        Assert.True(IsClosedByServer(stream), $"{what}: the connection stayed open after the refusal");
        // One frame gives a wrongly accepted connection the chance to be announced, otherwise the
        // empty list would prove little.
        EngineLoop.Step(0f);
        Assert.Empty(_peers);
    }

    [Fact]
    public void AHeadStillIncompleteAtTheDeadlineIsAnswered408WhileAnUpgradedConnectionStays()
    {
        // The upgraded connection is made first, so the fake clock later passes the deadline for
        // it too. It has to survive because its handshake is finished.
        var upgraded = Open();
        upgraded.Write(Encoding.Latin1.GetBytes(Head("GET /w HTTP/1.1", Host, Upgrade, Connection, Key, Version)));
        Assert.StartsWith("HTTP/1.1 101 ", ReadHead(upgraded));
        Pump.Until(() => _peers.Count == 1, "the server to announce the upgraded connection");
        var slow = Open();
        // Only the request line and one header are sent. The empty line that ends a head is
        // missing, so the server keeps waiting for more.
        slow.Write(Encoding.Latin1.GetBytes("GET /w HTTP/1.1\r\n" + Host + "\r\n"));
        var start = _clock.GetUtcNow();

        // The read starts before the clock moves and stays pending while the loop below runs on
        // this thread.
        var read = ReadHeadAsync(slow);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Each turn moves the fake clock one second, steps a frame and sleeps briefly so the
        // socket work on other threads can proceed. The stopwatch measures real time and ends the
        // loop if no answer comes.
        while (!read.IsCompleted && clock.Elapsed < _wait)
        {
            _clock.Advance(TimeSpan.FromSeconds(1));
            EngineLoop.Step(0f);
            Thread.Sleep(1);
        }

        Assert.StartsWith("HTTP/1.1 408 ", Pump.Await(read, "the answer to the slow head"));
        // Shows that the 408 was caused by the deadline: an answer after fewer fake seconds than
        // HandshakeTimeout would mean an early refusal.
        Assert.True(_clock.GetUtcNow() - start >= TimeSpan.FromSeconds(_server.HandshakeTimeout), "answered before the deadline");
        Assert.True(IsClosedByServer(slow), "the slow connection stayed open");
        // Lets any pending disconnect be raised before the list is checked.
        Pump.Advance(0.1f);
        Assert.Empty(_disconnects);
        Assert.True(_peers[0].IsConnected);
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("::1")]
    public void BothAddressFamiliesAreServedAndAnIPv4ClientIsKnownByItsPlainAddress(string address)
    {
        var stream = Open(IPAddress.Parse(address));

        stream.Write(Encoding.Latin1.GetBytes(Head("GET /w HTTP/1.1", Host, Upgrade, Connection, Key, Version)));

        Assert.StartsWith("HTTP/1.1 101 ", ReadHead(stream));
        Pump.Until(() => _peers.Count == 1, "the server to announce the connection");
        Assert.Equal(IPAddress.Parse(address), _peers[0].RemoteAddress);
    }

    /// <summary>
    /// Ends each line with CRLF and adds the empty line that closes a head: Head("A", "B") gives
    /// "A\r\nB\r\n\r\n".
    /// </summary>
    private static string Head(params string[] lines) => string.Join("\r\n", lines) + "\r\n\r\n";

    private NetworkStream Open(IPAddress? address = null)
    {
        address ??= IPAddress.Loopback;
        var client = new TcpClient(address.AddressFamily);
        // Registered before Connect, so Dispose also releases a client whose connection attempt
        // throws.
        _clients.Add(client);
        client.Connect(address, _server.Port);
        // This timeout covers synchronous reads only, such as the one in IsClosedByServer.
        // ReadHeadAsync needs its own cancellation token.
        client.ReceiveTimeout = (int)_wait.TotalMilliseconds;
        return client.GetStream();
    }

    private static string ReadHead(NetworkStream stream) => ReadHeadAsync(stream).GetAwaiter().GetResult();

    /// <summary>The answer up to its empty line, or all there was when the server closed first.</summary>
    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        using var limit = new CancellationTokenSource(_wait);
        var received = new List<byte>();
        var buffer = new byte[1];
        // Reads one byte at a time so that nothing after the empty line is consumed, which leaves
        // the next read to IsClosedByServer. A read of 0 bytes means the server closed, and the
        // loop ends with what has arrived.
        while (!Encoding.Latin1.GetString([.. received]).EndsWith("\r\n\r\n", StringComparison.Ordinal)
               && await stream.ReadAsync(buffer, limit.Token) == 1)
        {
            received.Add(buffer[0]);
        }

        return Encoding.Latin1.GetString([.. received]);
    }

    /// <summary>
    /// A read of 0 bytes is an orderly close. A reset counts as well, since TCP may send one when a
    /// socket is closed with unread input. A further byte gives false, and a timeout is not caught,
    /// so it fails the test.
    /// </summary>
    private static bool IsClosedByServer(NetworkStream stream)
    {
        try
        {
            return stream.Read(new byte[1]) == 0;
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
        {
            return true;
        }
    }
}
