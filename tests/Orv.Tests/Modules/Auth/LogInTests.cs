/*
 * Covers logging in by password, token or as a guest, and what follows from it: events, numbering,
 * throttling, replaced sessions and log-out on disconnect. `LogIn` goes through the client and
 * waits for its callback, while `SendEncrypted` delivers any request straight to the server to
 * show its status. The module's LoggedInUsers and its events tell who the server holds as logged
 * in. Tests that depend on time advance the engine loop instead of waiting.
 */
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Modules.Auth;

public sealed class LogInTests : AuthModuleTest
{
    public LogInTests()
    {
        // The account store exists only once the server has started, so the accounts and the token
        // must be stored after this call.
        Start();
        var alice = StoreAccount("Alice", "alice@example.com");
        Database.InsertToken(alice, "t0k3n", () => { });
        StoreAccount("Bob", "bob@example.com");
    }

    /// <summary>
    /// Each row gives whether guests are allowed, the request, the expected status, and the user
    /// name on success or the error text otherwise. A token field decides alone: Bob's right
    /// password does not help beside an empty token. With guests disabled the guest field is passed
    /// over, so the last row logs in by password. A request that fits no form is Invalid, while
    /// wrong credentials are Unauthorized.
    /// </summary>
    public static TheoryData<bool, Dictionary<string, string>, ResponseStatus, string> Attempts => new()
    {
        { true, new() { ["username"] = "ALICE", ["password"] = AlicePassword }, ResponseStatus.Success, "Alice" },
        { true, new() { ["token"] = "t0k3n" }, ResponseStatus.Success, "Alice" },
        { true, new() { ["username"] = "Alice", ["password"] = "wrong" }, ResponseStatus.Unauthorized, "Invalid Credentials" },
        { true, new() { ["username"] = "Nobody", ["password"] = AlicePassword }, ResponseStatus.Unauthorized, "Invalid Credentials" },
        { true, new() { ["token"] = "other" }, ResponseStatus.Unauthorized, "Invalid Credentials" },

        // Bob never got a token, so his stored token is empty and must not match an empty one.
        { true, new() { ["token"] = "" }, ResponseStatus.Unauthorized, "Invalid Credentials" },
        { true, new() { ["token"] = "", ["username"] = "Bob", ["password"] = AlicePassword }, ResponseStatus.Unauthorized, "Invalid Credentials" },
        { true, new(), ResponseStatus.Invalid, "Invalid request" },
        { true, new() { ["username"] = "Alice" }, ResponseStatus.Invalid, "Invalid request" },
        { false, new() { ["guest"] = "" }, ResponseStatus.Invalid, "Invalid request" },
        { false, new() { ["guest"] = "", ["username"] = "Bob", ["password"] = AlicePassword }, ResponseStatus.Success, "Bob" },
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public void ALogInIsAnsweredByTheShapeOfItsRequest(
        bool guestsAllowed, Dictionary<string, string> data, ResponseStatus status, string nameOrError)
    {
        Module.EnableGuestLogin = guestsAllowed;
        var (socket, _) = NewClient();

        var answer = SendEncrypted(socket, OrvOpCodes.LogIn, data);

        Assert.Equal(status, answer.Status);
        // On success the name is checked through the module's only logged-in user, since the
        // answer then carries account data and not a text. On failure nobody may have been added.
        if (status == ResponseStatus.Success)
            Assert.Equal(nameOrError, Assert.Single(Module.LoggedInUsers.Values).Username);
        else
            Assert.Equal((nameOrError, 0), (answer.Text, Module.LoggedInUsers.Count));
    }

    [Fact]
    public void TwoGuestsAreNumberedFromZeroAndTheClientRaisesLoggedInAfterItsCallback()
    {
        var (_, first) = NewClient();
        var (_, second) = NewClient();
        var order = new List<string>();
        first.LoggedIn += () => order.Add("event");
        var moduleEvents = new List<string>();
        Module.LoggedIn += user => moduleEvents.Add(user.Username);

        // Calls the client directly, not the helper, so that the callback can note its place in
        // the order relative to the LoggedIn event.
        first.LogInAsGuest((account, _) => order.Add("callback " + account?.Username));
        // The second guest may log in only after the first is done; otherwise which of them gets
        // number 0 would be open.
        Await(() => first.AccountInfo);
        var guest1 = LogInAsGuest(second);

        Assert.Equal(["callback Guest-0", "event"], order);
        Assert.True(first.IsLoggedIn);
        var guest0 = first.AccountInfo!;
        Assert.Equal(("Guest-0", true, false), (guest0.Username, guest0.IsGuest, guest0.IsAdmin));
        Assert.Empty(guest0.Properties);
        Assert.Equal("Guest-1", guest1.Username);
        Assert.Equal(["Guest-0", "Guest-1"], moduleEvents);
        // The keys are the names in lower case, although Username keeps its capitals. Sorting
        // makes the check independent of the dictionary's order.
        Assert.Equal(["guest-0", "guest-1"], Module.LoggedInUsers.Keys.Order());
    }

    [Fact]
    public void GuestNamesFollowTheConfiguredPrefixAndCounter()
    {
        Module.GuestPrefix = "Player";
        Module.NextGuestId = 41;
        var (_, client) = NewClient();

        // The name is the prefix directly followed by the counter, so "Player" and 41 give
        // "Player41" and the counter moves on to 42. The dash in "Guest-0" therefore belongs to
        // the default prefix.
        Assert.Equal("Player41", LogInAsGuest(client).Username);
        Assert.Equal(42, Module.NextGuestId);
    }

    [Fact]
    public void ALogInOnALoggedInPeerIsRefusedEvenForAnotherAccount()
    {
        var (_, client) = NewClient();
        LogInAsGuest(client);

        var (account, error) = LogIn(client, new() { ["username"] = "Alice", ["password"] = AlicePassword });

        Assert.Null(account);
        Assert.Equal("Already Logged in", error);
        // The credentials were right, so this shows that the refused attempt left no trace of
        // Alice among the logged-in users.
        Assert.False(Module.IsUserLoggedIn("alice"));
    }

    [Fact]
    public void ALoggedInConnectionOutlivesTheTimeToIdentifyAndOneWithOnlyAKeyExchangeDoesNot()
    {
        Host.IdentifyTimeout = 10;
        Host.Permissions = [new() { Key = "server", PermissionLevel = 1 }];
        var (loggedIn, client) = NewClient();
        LogInAsGuest(client);
        var (exchangedOnly, _) = NewClient();
        // Makes the connection exchange a key and ask a harmless question without logging in,
        // which must not count as identifying itself.
        SendEncrypted(exchangedOnly, OrvOpCodes.GetLoggedInCount, []);

        // 24 steps of 0.5 s make 12 s, past the 10 s allowed for identifying.
        HexKnockout.Engine.EngineLoop.Step(0.5f, 24);

        Assert.True(loggedIn.IsConnected);
        Assert.False(exchangedOnly.IsConnected);
    }

    [Fact]
    public void AConnectionWithoutAPermissionKeyCannotReadTheAccountBehindAnotherPeer()
    {
        var (_, alice) = NewClient();
        LogInAs(alice, "Alice");
        var (reader, _) = NewClient();
        // Alice is logged in, so there is an account to return; the refusal below comes from the
        // reader's missing permission and not from an empty lookup.
        var alicePeer = ServerPeerOf("Alice").Id;

        Tuple<ResponseStatus, string>? answer = null;
        reader.SendMessage(OrvOpCodes.GetPeerAccountInfo, alicePeer, (status, response) => answer = Tuple.Create(status, response!.AsString()));

        Assert.Equal(Tuple.Create(ResponseStatus.Unauthorized, "Unauthorized"), Await(() => answer));
    }

    [Fact]
    public void AFailingLogInSubscriberIsLoggedAndTheLogInStillCompletesForEveryone()
    {
        var heard = new List<string>();
        // Subscribed ahead of the recording handler on purpose: in a plain event call its
        // exception would keep the later handler from running and could stop the log-in from
        // completing.
        Module.LoggedIn += _ => throw new InvalidOperationException("broken subscriber");
        Module.LoggedIn += user => heard.Add(user.Username);
        var (_, client) = NewClient();

        var (account, error) = LogIn(client, new() { ["username"] = "Alice", ["password"] = AlicePassword });

        Assert.Equal(("Alice", null), (account?.Username, error));
        Assert.Equal(["Alice"], heard);
        Assert.True(client.IsLoggedIn);
        Assert.Contains("broken subscriber", Assert.Single(Log.Errors).Text);
        Log.Clear();
    }

    [Fact]
    public void WrongPasswordsPastTheFreeOnesMakeTheNextLogInWaitEvenWithTheRightOne()
    {
        // With these values three wrong passwords are still checked and the fourth attempt is
        // turned away. The wait also hits the right password, so a refusal does not reveal whether
        // the guess was correct.
        Module.LogInAttempts = new AttemptLimiter(2, 4f, 300f, 900f);
        var (_, client) = NewClient();
        var wrong = new Dictionary<string, string> { ["username"] = "Alice", ["password"] = "wrong" };

        var errors = Enumerable.Range(0, 4).Select(_ => LogIn(client, wrong).Error).ToList();
        var tooSoon = LogIn(client, new() { ["username"] = "Alice", ["password"] = AlicePassword });
        // 17 steps of 0.5 s make 8.5 s, well past the 4 s wait that the log reports.
        HexKnockout.Engine.EngineLoop.Step(0.5f, 17);
        var later = LogIn(client, new() { ["username"] = "Alice", ["password"] = AlicePassword });

        Assert.Equal(["Invalid Credentials", "Invalid Credentials", "Invalid Credentials", "Too many attempts, try again later"], errors);
        Assert.Equal((null, "Too many attempts, try again later"), tooSoon);
        Assert.Equal("Alice", later.Account?.Username);
        Assert.Contains(Log.Lines, line => line.Text.Contains("the next attempt waits 4 s", StringComparison.Ordinal));
    }

    [Fact]
    public void RequestsWithoutASecureChannelAreRefused()
    {
        var (socket, _) = NewClient();

        // NewClient connects without exchanging a key, so the server has nothing to decrypt these
        // payloads with.
        Assert.Equal((ResponseStatus.Unauthorized, "Insecure request"), Send(socket, OrvOpCodes.LogIn, [0, 0, 0, 0]));
        Assert.Equal((ResponseStatus.Unauthorized, "Insecure request"), Send(socket, OrvOpCodes.RegisterAccount, [0, 0, 0, 0]));
    }

    [Fact]
    public void ASecondLogInOfAnAccountClosesTheFirstAndTheRetryGetsIn()
    {
        var (_, first) = NewClient();
        LogInAs(first, "Alice");
        // Fetched while Alice is still logged in, because the lookup by name finds only a
        // connected peer and this one is about to be closed. The cast gives access to the
        // disconnect reason.
        var firstPeer = (InMemoryPeer)ServerPeerOf("Alice");
        var loggedOut = new List<string>();
        Module.LoggedOut += user => loggedOut.Add(user.Username);
        var (_, second) = NewClient();

        // This attempt is refused although the password is right, but it also closes the older
        // connection. The caller has to try again, and the lower-case name still means the same
        // user.
        var (refused, error) = LogIn(second, new() { ["username"] = "alice", ["password"] = AlicePassword });

        Assert.Null(refused);
        Assert.Equal("This account is already logged in", error);
        Assert.Equal("Other user logged in", firstPeer.DisconnectReason);
        Assert.Equal(["Alice"], loggedOut);

        Assert.Equal("Alice", LogInAs(second, "alice").Username);
        Assert.Same(ServerPeerOf("Alice").GetExtension<IUserExtension>(), Module.GetLoggedInUser("ALICE"));
    }

    [Fact]
    public void ADisconnectLogsTheUserOutAndTheCountFollows()
    {
        var (socket, client) = NewClient();
        LogInAs(client, "Alice");
        // Counts over a connection of its own, since the other one is closed midway. It never logs
        // in, so it does not add to the count.
        var (observer, _) = NewClient();
        var loggedOut = new List<IUserExtension>();
        Module.LoggedOut += loggedOut.Add;

        Assert.Equal(1, CountLoggedIn(observer));
        socket.Disconnect();
        // Gives the host a frame to handle the disconnect before the count is asked for again.
        Frames(1);

        Assert.Equal(0, CountLoggedIn(observer));
        Assert.Equal("Alice", Assert.Single(loggedOut).Username);
        Assert.False(Module.IsUserLoggedIn("Alice"));
    }

    [Fact]
    public void AnUndecryptablePayloadIsAnsweredAndTheConnectionStays()
    {
        var (socket, client) = NewClient();
        // Sets up the connection's key first; without it the next request would be refused as
        // insecure before any decryption was tried.
        SendEncrypted(socket, OrvOpCodes.GetLoggedInCount, []);

        var (status, _) = Send(socket, OrvOpCodes.LogIn, [1, 2, 3, 4, 5, 6, 7, 8]);

        Assert.Equal(ResponseStatus.Error, status);
        Assert.Equal("Guest-0", LogInAsGuest(client).Username);
    }

    private static int CountLoggedIn(IClientSocket socket)
    {
        // Wrapped in a tuple so that null can mean "no answer yet"; a bare count of 0 could not be
        // told apart from an unanswered request.
        Tuple<int>? count = null;
        socket.SendMessage(OrvOpCodes.GetLoggedInCount, (_, response) => count = Tuple.Create(response!.AsInt()));
        return Await(() => count).Item1;
    }
}
