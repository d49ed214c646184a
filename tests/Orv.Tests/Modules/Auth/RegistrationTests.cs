/*
 * Drives account registration through a client and the auth module: which rule refuses a form, how
 * repeated attempts are held back, what gets stored and who may register at all. The constructor
 * fills the forbidden lists, starts the module and stores Alice, so each test begins with one
 * taken name and address. Most tests call client.Register, which can refuse a request by itself;
 * those about the server's own answer send the form with SendEncrypted instead.
 */
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Modules.Auth;

public sealed class RegistrationTests : AuthModuleTest
{
    public RegistrationTests()
    {
        // The two lists match differently: "root" has to be the whole name, in any letter case,
        // while "admin" is found anywhere inside one, so SuperAdmin1 is refused.
        Module.Config.ForbiddenUsernames.Add("root");
        Module.Config.ForbiddenWordsInUsernames.Add("admin");
        Start();
        StoreAccount("Alice", "alice@example.com");
    }

    private static Dictionary<string, string> Form(string username, string email) =>
        new() { ["username"] = username, ["password"] = "secret", ["email"] = email };

    /// <summary>
    /// The length rows sit on the upper limit: TwelveCharsX has 12 characters and passes,
    /// ThirteenChars has 13 and fails. "Guest" alone is allowed, but "Guest-" followed by more is
    /// refused in any letter case, which keeps players out of names like Guest-0 that guest log-ins
    /// receive.
    /// </summary>
    [Theory]
    [InlineData("Has Space", "h@example.com", "Invalid Username")]
    [InlineData("root", "r@example.com", "Forbidden word used in username")]
    [InlineData("Root", "r@example.com", "Forbidden word used in username")]
    [InlineData("SuperAdmin1", "s@example.com", "Forbidden word used in username")]
    [InlineData("ab", "a@example.com", "Invalid usernanme length")]
    [InlineData("ThirteenChars", "t@example.com", "Invalid usernanme length")]
    [InlineData("TwelveCharsX", "t@example", "Invalid Email")]
    [InlineData("TwelveCharsX", "t.example.com", "Invalid Email")]
    [InlineData("TwelveCharsX", "a b@c.d", "Invalid Email")]
    [InlineData("TwelveCharsX", "@.", "Invalid Email")]
    [InlineData("TwelveCharsX", "<a>@b.c", "Invalid Email")]
    [InlineData("TwelveCharsX", "Name <n@b.c>", "Invalid Email")]
    [InlineData("Guest-1", "g@example.com", "Invalid Username")]
    [InlineData("GUEST-77x", "g@example.com", "Invalid Username")]
    [InlineData("Guest", "g@example.com", null)]
    [InlineData("ALICE", "other@example.com", "Username or E-mail is already registered")]
    [InlineData("Carol", "Alice@Example.com", "Username or E-mail is already registered")]
    [InlineData("TwelveCharsX", "t@x.y", null)]
    [InlineData("Tab\tName", "tab@example.com", null)]
    public void ARegistrationIsRefusedByTheFirstRuleItBreaks(string username, string email, string? error)
    {
        var (_, client) = NewClient();

        var outcome = Succeeds(done => client.Register(Form(username, email), done));

        Assert.Equal((error == null, error), outcome);
        // Comparing the stored spelling matters for the ALICE row: the lookup ignores case and
        // finds Alice's account, so a mere existence check would report a refused registration as
        // stored.
        Assert.Equal(error == null, StoredAccount(username)?.Username == username);
    }

    [Fact]
    public void RegistrationsPastTheFreeOnesFromOneAddressWait()
    {
        Module.RegistrationAttempts = new AttemptLimiter(2, 30f, 3600f, 900f);
        var (_, client) = NewClient();

        // ToList runs the four requests here. Left lazy, they would run only in the assertion,
        // after the clock was stepped and after "Later" had registered.
        var outcomes = Enumerable.Range(0, 4)
            .Select(i => Succeeds(done => client.Register(Form("User" + i, $"u{i}@example.com"), done)))
            .ToList();
        // The third attempt still passes but starts the 30-second wait, so the fourth, User3, is
        // refused; 31 steps of one second outlast that wait.
        HexKnockout.Engine.EngineLoop.Step(1f, 31);
        var later = Succeeds(done => client.Register(Form("Later", "later@example.com"), done));

        Assert.Equal([(true, null), (true, null), (true, null), (false, "Too many attempts, try again later")], outcomes);
        Assert.Equal((true, null), later);
        Assert.Null(StoredAccount("User3"));
    }

    [Fact]
    public void TheAccountKeepsTheNameAsTypedAndTheAddressInLowerCaseAndIsNotLoggedIn()
    {
        var (_, client) = NewClient();
        var registered = new List<(IPeer Peer, IAccountData Account)>();
        Module.Registered += (peer, account) => registered.Add((peer, account));
        var clientEvents = 0;
        client.Registered += () => clientEvents++;

        Assert.Equal((true, null), Succeeds(done => client.Register(Form("CarolK", "Carol@Example.COM"), done)));

        var stored = StoredAccount("carolk")!;
        Assert.Equal(("CarolK", "carol@example.com", false, false, false), (stored.Username, stored.Email, stored.IsAdmin, stored.IsGuest, stored.IsEmailConfirmed));
        Assert.Empty(stored.Token);
        Assert.NotEqual("secret", stored.Password);
        Assert.Equal("CarolK", Assert.Single(registered).Account.Username);
        Assert.Equal(1, clientEvents);
        Assert.False(client.IsLoggedIn);
        Assert.Empty(Module.LoggedInUsers);
        // Logging in with a third spelling shows that the name is matched without regard to case,
        // yet returned as it was typed at registration.
        Assert.Equal("CarolK", LogInAs(client, "CAROLK", "secret").Username);
    }

    [Fact]
    public void AMissingFieldIsAnInvalidRegistrationRequest()
    {
        var (socket, _) = NewClient();

        var answer = SendEncrypted(socket, OrvOpCodes.RegisterAccount, new() { ["username"] = "Carol", ["password"] = "secret" });

        Assert.Equal((ResponseStatus.Error, "Invalid registration request"), answer);
    }

    [Fact]
    public void AGuestMayRegisterButARegisteredUserMayNot()
    {
        var (guestSocket, guest) = NewClient();
        LogInAsGuest(guest);
        var (userSocket, user) = NewClient();
        LogInAs(user, "Alice");

        Assert.Equal((false, "Already Logged in"), Succeeds(done => guest.Register(Form("Carol", "c@example.com"), done)));
        // A logged-in client refuses to register before asking the server, so the server's own
        // rule, guests yes and registered users no, shows only when the form is sent directly.
        Assert.Equal((ResponseStatus.Success, ""), SendEncrypted(guestSocket, OrvOpCodes.RegisterAccount, Form("Carol", "c@example.com")));
        Assert.Equal((ResponseStatus.Error, "Invalid registration request"),
            SendEncrypted(userSocket, OrvOpCodes.RegisterAccount, Form("Dave", "d@example.com")));
        Assert.True(Module.IsUserLoggedIn("Guest-0"));
    }

    [Fact]
    public void TheClientRefusesToRegisterWhileALogInIsUnderWay()
    {
        var (_, client) = NewClient();
        // Nothing waits for this log-in, so it is still pending when Register is called.
        client.LogInAsGuest((_, _) => { });

        Assert.Equal((false, "Log in is already in progress"), Succeeds(done => client.Register(Form("Carol", "c@example.com"), done)));
    }
}
