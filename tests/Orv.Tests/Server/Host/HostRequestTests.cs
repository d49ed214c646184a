/*
 * Exercises a running ServerBehaviour through real requests from in-memory clients: opcode
 * dispatch, permission keys, the time limit to identify, peer lookup, the AES key exchange and
 * stopping. The constructor configures the permissions and starts the host on Port, so a test can
 * connect straight away. Request sends a message and steps frames until the answer is in, while
 * the server's side of the story is read from _host, the peer's PeerSecurityExtension and the log.
 * Tests that change host settings do so before the client connects.
 */
using System.Security.Cryptography;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Server.Host;

public sealed class HostRequestTests : HostTest
{
    private const short Unknown = 1234;
    private const short Faulty = 1235;

    private readonly ServerBehaviour _host;

    public HostRequestTests()
    {
        // "admin" is listed twice with levels 5 and 7, so the tests can tell that the last entry
        // of a key wins: 5 must not come back as an answer.
        _host = MakeHost<ServerBehaviour>(host =>
            host.Permissions =
            [
                new PermissionEntry { Key = "admin", PermissionLevel = 5 },
                new PermissionEntry { Key = "mod", PermissionLevel = 2 },
                new PermissionEntry { Key = "admin", PermissionLevel = 7 },
            ]);
        _host.StartServer(Port);
    }

    private static string PublicKeyText()
    {
        // Makes a fresh key pair on each call and writes its public half, so two calls in one test
        // send two different public keys.
        using var rsa = RSA.Create(1024);
        return RsaPublicKeyXml.Write(rsa.ExportParameters(false));
    }

    /// <summary>
    /// Assert.Single makes this fail unless exactly one client is connected, so it suits tests that
    /// call Connect() once.
    /// </summary>
    private PeerSecurityExtension SecurityOfOnlyPeer() =>
        Assert.Single(_host.ConnectedPeers.Values).GetExtension<PeerSecurityExtension>()!;

    [Fact]
    public void ARequestWithoutAHandlerIsAnsweredNotHandledAndAPlainMessageOnlyWarns()
    {
        var client = Connect();
        var echoes = 0;
        // Counts messages that come back under the same opcode. The answer to the request goes to
        // its callback, and the plain message gets no reply, so the count stays 0.
        client.SetHandler(Unknown, _ => echoes++);

        var (status, response) = Request(client, Unknown, "?");
        client.SendMessage(Unknown, "plain");
        Frames(3);

        Assert.Equal((ResponseStatus.NotHandled, "Internal Server Error"), (status, response!.AsString()));
        Assert.Equal(0, echoes);
        // One warning comes from the request and one from the plain message.
        Assert.Equal(2, Log.Lines.Count(l => l is { Level: LogLevel.Warn, Text: "Handler for OpCode 1234 does not exist" }));
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndAnsweredErrorAndTheConnectionStays()
    {
        _host.SetHandler(Faulty, _ => throw new InvalidDataException("broken payload"));
        var client = Connect();

        var (status, response) = Request(client, Faulty, "x");

        Assert.Equal((ResponseStatus.Error, "Internal Server Error"), (status, response!.AsString()));
        var errors = Log.Errors.Select(l => l.Text).ToList();
        // The failure is logged as two errors: first the opcode, then the exception text. The
        // client sees just the general answer, and the permission request below shows that its
        // connection still works.
        Assert.Equal("Error while handling a message from Client. OpCode: 1235", errors[0]);
        Assert.Contains("broken payload", errors[1]);
        Assert.Equal(ResponseStatus.Success, Request(client, OrvOpCodes.RequestPermissionLevel, "").Status);
    }

    [Fact]
    public void ALaterHandlerForAnOpcodeReplacesTheEarlierOne()
    {
        _host.SetHandler(Faulty, m => m.Respond("first", ResponseStatus.Success));
        _host.SetHandler(new PacketHandler(Faulty, m => m.Respond("second", ResponseStatus.Success)));

        Assert.Equal("second", Request(Connect(), Faulty, "").Response!.AsString());
    }

    /// <summary>
    /// A null in the third column means the answer is text instead of a level. "Admin" is refused
    /// because keys are compared by case, and a refused key leaves the stored level at 0. The empty
    /// key is not looked up as a key but answered with the current level.
    /// </summary>
    [Theory]
    [InlineData("", ResponseStatus.Success, 0, 0)]
    [InlineData("admin", ResponseStatus.Success, 7, 7)]
    [InlineData("mod", ResponseStatus.Success, 2, 2)]
    [InlineData("Admin", ResponseStatus.Unauthorized, null, 0)]
    [InlineData("nope", ResponseStatus.Unauthorized, null, 0)]
    public void APermissionKeyGrantsTheLevelOfItsLastEntry(string key, ResponseStatus expected, int? answered, int stored)
    {
        var (status, response) = Request(Connect(), OrvOpCodes.RequestPermissionLevel, key);

        Assert.Equal(expected, status);
        if (answered is { } level)
            Assert.Equal(level, response!.AsInt());
        else
            Assert.Equal("Invalid permission key", response!.AsString());
        Assert.Equal(stored, SecurityOfOnlyPeer().PermissionLevel);
    }

    [Fact]
    public void AMatchingKeyMayLowerTheLevelAndAnEmptyKeyReportsIt()
    {
        var client = Connect();

        // The level goes to 7 with "admin" and down to 2 with "mod"; "nope" is refused without
        // touching it, so the empty key reports 2.
        Request(client, OrvOpCodes.RequestPermissionLevel, "admin");
        Request(client, OrvOpCodes.RequestPermissionLevel, "mod");
        var unknown = Request(client, OrvOpCodes.RequestPermissionLevel, "nope");
        var (_, current) = Request(client, OrvOpCodes.RequestPermissionLevel, "");

        Assert.Equal(ResponseStatus.Unauthorized, unknown.Status);
        Assert.Equal(2, current!.AsInt());
    }

    [Fact]
    public void AConnectionIsClosedAtItsThirdWrongPermissionKeyAndAGoodKeyInBetweenDoesNotReset()
    {
        var client = Connect();

        // Wrong keys counted so far: "nope" is 1, "admin" is granted without resetting the count,
        // "wrong" is 2, so the client is still connected. ToList sends the requests here, before
        // that check, where a lazy Select would send them later.
        var answers = new[] { "nope", "admin", "wrong" }.Select(key => Request(client, OrvOpCodes.RequestPermissionLevel, key).Status).ToList();
        Assert.True(client.IsConnected);
        // The third wrong key closes the connection. It is sent without waiting for an answer,
        // because Request throws when none arrives.
        client.SendMessage(OrvOpCodes.RequestPermissionLevel, "again");
        Frames(3);

        Assert.Equal([ResponseStatus.Unauthorized, ResponseStatus.Success, ResponseStatus.Unauthorized], answers);
        Assert.False(client.IsConnected);
        Assert.Empty(_host.ConnectedPeers);
        Assert.Single(Log.Lines, l => l.Text.EndsWith(": 3 wrong permission keys", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("nope", false)]
    [InlineData("mod", true)]
    public void AConnectionThatPresentsNoValidKeyIsClosedWhenItsTimeToIdentifyRunsOut(string key, bool kept)
    {
        _host.IdentifyTimeout = 30;
        var client = Connect();
        Request(client, OrvOpCodes.RequestPermissionLevel, key);

        // 58 steps of 0.5 s make 29 s, and the few 0.02 s frames spent on connecting and asking
        // keep the total under the limit of 30. The 4 steps that follow add 2 s and pass it. The
        // empty key is answered with success but does not count as identifying.
        EngineLoop.Step(0.5f, 58);
        Assert.True(client.IsConnected, "closed before its time");
        EngineLoop.Step(0.5f, 4);

        Assert.Equal(kept, client.IsConnected);
        Assert.Equal(kept ? 1 : 0, _host.ConnectedPeers.Count);
    }

    [Fact]
    public void WithoutPermissionKeysNoConnectionRunsOutOfTimeToIdentify()
    {
        _host.IdentifyTimeout = 30;
        _host.Permissions = [];
        var client = Connect();

        // 70 steps of 0.5 s make 35 s, well past the 30 s limit, which does not apply once the
        // permission list is empty.
        EngineLoop.Step(0.5f, 70);

        Assert.True(client.IsConnected);
    }

    [Fact]
    public void EveryPeerHasItsOwnGuidAndLosesItsEntriesOnDisconnect()
    {
        var first = Connect();
        var second = Connect();
        var left = new List<IPeer>();
        _host.PeerDisconnected += left.Add;

        // ToList sends each request once; a lazy sequence would send them again whenever it was
        // read. Each answer is the 16 bytes of a Guid.
        var guids = new[] { first, second }
            .Select(client => Request(client, OrvOpCodes.PeerGuidRequest, "").Response!.AsBytes())
            .ToList();

        Assert.All(guids, bytes => Assert.Equal(16, bytes.Length));
        Assert.NotEqual(guids[0], guids[1]);
        // The same peer has to be reachable by Guid and by Id, and after the disconnect both
        // lookups must have dropped it while the second client's peer stays.
        var firstPeer = _host.PeersByGuidLookup[new Guid(guids[0])];
        Assert.Same(firstPeer, _host.GetPeer(firstPeer.Id));

        first.Disconnect();
        Frames(1);

        Assert.Equal([firstPeer], left);
        Assert.Null(_host.GetPeer(firstPeer.Id));
        Assert.False(_host.PeersByGuidLookup.ContainsKey(new Guid(guids[0])));
        Assert.Single(_host.ConnectedPeers);
    }

    [Fact]
    public void AKeyRequestIsAnsweredTheSameCipherTextEveryTime()
    {
        var client = Connect();

        var first = Request(client, OrvOpCodes.AesKeyRequest, PublicKeyText());
        // This request carries a different public key, yet the answer is the same bytes: the
        // cipher text made for the first request is stored on the peer and returned again.
        var second = Request(client, OrvOpCodes.AesKeyRequest, PublicKeyText());

        Assert.Equal(ResponseStatus.Success, first.Status);
        Assert.Equal(first.Response!.AsBytes(), second.Response!.AsBytes());
        var security = SecurityOfOnlyPeer();
        Assert.Equal(first.Response.AsBytes(), security.AesKeyEncrypted);
        Assert.Matches("^[0-9a-f]{8}$", security.AesKey);
    }

    [Fact]
    public void KeyRequestsWhileTheExchangeIsAwayAreAllAnsweredWhenItComesBack()
    {
        Action? exchange = null;
        // Holds the key exchange back instead of running it, so both requests arrive while it is
        // pending. The variable keeps just the latest work, so a second exchange would displace
        // the first; both answers arriving after one run shows that the requests share it.
        Orv.Concurrency.WorkRunner = work => exchange = work;
        var client = Connect();
        var answers = new List<byte[]>();
        client.SendMessage(OrvOpCodes.AesKeyRequest, PublicKeyText(), (_, response) => answers.Add(response!.AsBytes()));
        client.SendMessage(OrvOpCodes.AesKeyRequest, PublicKeyText(), (_, response) => answers.Add(response!.AsBytes()));
        Frames(3);
        Assert.Empty(answers);
        // Nothing is stored on the peer until the work has run and later frames have brought its
        // result back.
        Assert.Null(SecurityOfOnlyPeer().AesKey);

        exchange!();
        Frames(3);

        var security = SecurityOfOnlyPeer();
        Assert.Equal([security.AesKeyEncrypted!, security.AesKeyEncrypted!], answers);
        Assert.Matches("^[0-9a-f]{8}$", security.AesKey);
    }

    [Fact]
    public void AnUnreadableKeyIsAnsweredErrorStoresNothingAndMayBeRetried()
    {
        var client = Connect();

        // Has a modulus but no exponent, so no RSA key can be built from it. Since nothing is
        // stored for the peer, the valid key sent next on the same connection succeeds.
        var (status, _) = Request(client, OrvOpCodes.AesKeyRequest, "<RSAParameters><Modulus>AQAB</Modulus></RSAParameters>");

        Assert.Equal(ResponseStatus.Error, status);
        Assert.Null(SecurityOfOnlyPeer().AesKeyEncrypted);
        Assert.Equal(ResponseStatus.Success, Request(client, OrvOpCodes.AesKeyRequest, PublicKeyText()).Status);
    }

    [Theory]
    [InlineData(1024, ResponseStatus.Success)]
    [InlineData(2048, ResponseStatus.Error)]
    public void AKeyLongerThanTheHostTakesIsRefused(int bits, ResponseStatus expected)
    {
        // The limit is inclusive: a key of exactly 1024 bits is accepted, one of 2048 is refused.
        _host.MaxRsaKeyBits = 1024;
        using var rsa = RSA.Create(bits);

        var (status, _) = Request(Connect(), OrvOpCodes.AesKeyRequest, RsaPublicKeyXml.Write(rsa.ExportParameters(false)));

        Assert.Equal(expected, status);
        Log.Clear();
    }

    [Fact]
    public void StoppingClosesTheListeningSocket()
    {
        _host.StopServer();

        // Connects by hand because Connect() asserts that the connection was accepted, and here it
        // must not be.
        var client = new InMemoryClientSocket();
        client.Connect("127.0.0.1", Port);
        Frames(3);

        Assert.False(_host.IsRunning);
        Assert.False(client.IsConnected);
    }
}
