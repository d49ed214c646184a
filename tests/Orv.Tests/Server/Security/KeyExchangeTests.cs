/*
 * Runs the key exchange and the permission request between an OrvSecurity on an in-memory client
 * and a real host. The client sends its RSA public key, the host answers with an encrypted secret
 * and keeps the same secret on the peer, and GetAesKey passes it to the callback. Messages move
 * when Frames is called, so what is asserted before and after those calls matters. The recording
 * host notes each public key it receives, which shows how many requests were sent and whether a
 * key pair was reused.
 */
using System.Security.Cryptography;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.Server.Host;

namespace HexKnockout.Framework.Tests.Server.Security;

public sealed class KeyExchangeTests : HostTest
{
    private readonly KeyRecordingHost _host;
    private readonly InMemoryClientSocket _client;
    private readonly OrvSecurity _security;

    public KeyExchangeTests()
    {
        _host = MakeHost<KeyRecordingHost>(host =>
            host.Permissions = [new PermissionEntry { Key = "spawner-key", PermissionLevel = 5 }]);
        // The host must be listening before the client connects.
        _host.StartServer(Port);
        _client = Connect();
        // This maker calls back before it returns, so most tests need no worker thread and can
        // count frames exactly.
        _security = new OrvSecurity(_client) { KeyPairMaker = (bits, done) => done(RSA.Create(bits)) };
    }

    public sealed class KeyRecordingHost : ServerBehaviour
    {
        public List<string> PublicKeys { get; } = [];

        protected override void HandleAesKeyRequest(IIncommingMessage message)
        {
            // Noted before the base class answers, so the exchange itself runs unchanged.
            PublicKeys.Add(message.AsString());
            base.HandleAesKeyRequest(message);
        }
    }

    /// <summary>
    /// The secret as the host holds it, to compare with what the client was given. Assert.Single
    /// fails if more than one peer is connected, so it suits tests with a single client.
    /// </summary>
    private string? ServerSideKey() =>
        Assert.Single(_host.ConnectedPeers.Values).GetExtension<PeerSecurityExtension>()!.AesKey;

    [Fact]
    public void TheKeyPairIsMadeAwayFromTheCallAndTheRequestGoesOutOnceItIsHandedOver()
    {
        Action<RSA>? handOver = null;
        // Keeps the callback without calling it, which holds the exchange at the point where the
        // key pair is still being made.
        _security.KeyPairMaker = (_, done) => handOver = done;
        var keys = new List<string?>();

        _security.GetAesKey(keys.Add, _client);
        _security.GetAesKey(keys.Add, _client);
        Frames(3);
        // Three frames have passed and no request has gone out, since there is no public key to
        // send yet.
        Assert.Empty(_host.PublicKeys);
        handOver!(RSA.Create(1024));
        Frames(3);

        // Both callers waited on the one key pair and both are answered.
        Assert.Equal(2, keys.Count);
        Assert.Equal(ServerSideKey(), keys[0]);
    }

    [Fact]
    public void TheWorkerHandsTheKeyPairOverOnTheMainThread()
    {
        var made = new List<(RSA Pair, bool OnMainThread)>();

        OrvSecurity.MakeKeyPairOnWorker(1024, pair => made.Add((pair, HexKnockout.Engine.EngineLoop.IsMainThread)));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The callback arrives during a frame, so the loop keeps running frames while the worker
        // computes. The ten-second limit turns a lost callback into a failed assertion and not an
        // endless loop.
        while (made.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Frames(1);
            Thread.Yield();
        }

        var (pair, onMainThread) = Assert.Single(made);
        Assert.Equal(1024, pair.KeySize);
        Assert.True(onMainThread);
        // The receiver of the callback owns the key pair and has to dispose of it.
        pair.Dispose();
    }

    [Fact]
    public void TwoCallsBeforeTheAnswerSendTwoRequestsAndBothGetTheOneSecret()
    {
        var keys = new List<string?>();

        _security.GetAesKey(keys.Add, _client);
        _security.GetAesKey(keys.Add, _client);
        Assert.Empty(keys);
        Frames(3);

        Assert.Equal(2, keys.Count);
        Assert.Equal(ServerSideKey(), keys[0]);
        Assert.Equal(keys[0], keys[1]);
        // Each call sends its own request, but both carry the same public key, and the host
        // answers the second with the secret it already has.
        Assert.Equal(2, _host.PublicKeys.Count);
        Assert.Equal(_host.PublicKeys[0], _host.PublicKeys[1]);
        Log.AssertNoErrors();
    }

    [Fact]
    public void AKnownSecretIsHandedOverAtOnceWithoutAsking()
    {
        string? first = null;
        _security.GetAesKey(key => first = key, _client);
        Frames(3);

        string? again = null;
        // The secret is already known for this connection, so no second request reaches the host.
        _security.GetAesKey(key => again = key, _client);
        Frames(3);

        Assert.NotNull(first);
        Assert.Equal(first, again);
        Assert.Single(_host.PublicKeys);
    }

    [Fact]
    public void AReconnectedConnectionAgreesANewSecretWithANewKeyPair()
    {
        string? first = null;
        _security.GetAesKey(key => first = key, _client);
        Frames(3);

        // Ends the connection the first secret belongs to. The same socket object then connects
        // again, so the secret cannot be remembered by socket alone.
        _client.Disconnect();
        _client.Connect("127.0.0.1", Port);
        Frames(2);
        string? second = null;
        _security.GetAesKey(key => second = key, _client);
        Frames(3);

        Assert.Equal(2, _host.PublicKeys.Count);
        Assert.NotEqual(_host.PublicKeys[0], _host.PublicKeys[1]);
        Assert.NotNull(second);
        Assert.Equal(ServerSideKey(), second);
    }

    [Fact]
    public void AFailedExchangeGivesNoSecretAndTheNextCallTriesAgain()
    {
        var offline = new InMemoryClientSocket();
        var keys = new List<string?>();

        _security.GetAesKey(keys.Add, offline);
        // Checked without running a frame: on an unconnected socket the callback gets null at
        // once.
        Assert.Equal([null], keys);

        // Replaces the host's own handler so that it answers with an error, which the client must
        // turn into null.
        _host.SetHandler(OrvOpCodes.AesKeyRequest, m => m.Respond("no", ResponseStatus.Error));
        _security.GetAesKey(keys.Add, _client);
        Frames(3);
        Assert.Equal([null, null], keys);

        offline.Connect("127.0.0.1", Port);
        Frames(2);
        // A successful status with three bytes that are no valid RSA ciphertext. The client must
        // log the failure and still call back with null.
        _host.SetHandler(OrvOpCodes.AesKeyRequest, m => m.Respond(new byte[] { 1, 2, 3 }, ResponseStatus.Success));
        _security.GetAesKey(keys.Add, offline);
        Frames(3);
        Assert.Equal([null, null, null], keys);
        Assert.Contains(Log.Errors, l => l.Text.StartsWith("The master's answer to the key exchange could not be decrypted", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecretAgreedByTheExchangeDecryptsWhatTheClientEncrypted()
    {
        string? key = null;
        _security.GetAesKey(k => key = k, _client);
        Frames(3);

        var blob = _security.EncryptAES([1, 2, 3], key!);

        // Decrypts with the shared Orv.Security, a different instance from the one that encrypted,
        // so this needs the agreed secret and equal salts on both.
        Assert.Equal([1, 2, 3], Orv.Security.DecryptAES(blob, ServerSideKey()!));
    }

    [Fact]
    public void AGrantedLevelIsKeptAnnouncedOnceAndCalledBack()
    {
        var changes = 0;
        _security.PermissionsLevelChanged += () => changes++;
        (int? Level, string? Error)? outcome = null;

        _security.RequestPermissionLevel("spawner-key", (level, error) => outcome = (level, error));
        Frames(3);

        Assert.Equal((5, (string?)null), outcome);
        // The level the host set for this key is stored, and the event is raised exactly once.
        Assert.Equal((5, 1), (_security.CurrentPermissionLevel, changes));
    }

    [Fact]
    public void ARefusedOrUnsentPermissionRequestReportsWhyAndChangesNothing()
    {
        var changes = 0;
        _security.PermissionsLevelChanged += () => changes++;
        var outcomes = new List<(int?, string?)>();

        _security.RequestPermissionLevel("guessed", (level, error) => outcomes.Add((level, error)));
        Frames(3);
        // No frames follow this call, so the refusal for an unconnected socket has to arrive
        // before it returns.
        _security.RequestPermissionLevel("spawner-key", (level, error) => outcomes.Add((level, error)), new InMemoryClientSocket());

        Assert.Equal([(null, "Invalid permission key"), (null, "Not connected to server")], outcomes);
        Assert.Equal((0, 0), (_security.CurrentPermissionLevel, changes));
    }
}
