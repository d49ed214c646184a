/*
 * Runs a master process, kills it right after it has answered, starts a second one on the same
 * data folder and port, and checks that the second still knows what the first confirmed. Each test
 * talks to the first master inside a try, disposes it in the finally, resets the engine loop, then
 * connects again and reads the state back. The two runs share _environment, which holds the
 * database folder and the settings a test adds, so these must be added before the first
 * StartMaster. Answers arrive through callbacks, and the tests wait for them with Ask or
 * StepUntil.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Profiles;
using HexKnockout.Framework.Net;
using HexKnockout.Tests.Shared;
using MimeKit;
using static HexKnockout.EndToEnd.Tests.Loopback;

namespace HexKnockout.EndToEnd.Tests;

/// <summary>
/// What the master answered with success survives the master being killed (SIGKILL, no chance to
/// flush) right after: a registered account, a confirmed e-mail, a saved profile change.
/// </summary>
public sealed partial class AccountDurabilityTests : IDisposable
{
    private const string Password = "s3cret!";
    /// <summary>
    /// Used on both sides: set as a permission key for the master and sent by the test's game
    /// server to get its level.
    /// </summary>
    private const string GameServerKey = "e2e-game-server-key";

    private readonly DirectoryInfo _dataFolder = Directory.CreateTempSubdirectory("hexknockout-e2e-data");

    // Both runs of the master get these, so the second opens the files the first wrote.
    private readonly Dictionary<string, string> _environment;

    public AccountDurabilityTests()
    {
        // The engine loop is shared static state, so it is reset before and after each test.
        EngineLoop.Reset();
        _environment = new Dictionary<string, string> { ["ORV_QuillFactory__DatabaseFolder"] = _dataFolder.FullName };
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        // Runs after the test method, when both masters have been disposed and no longer hold the
        // database files.
        _dataFolder.Delete(recursive: true);
    }

    [Fact]
    public void ARegisteredAccountSurvivesAKillRightAfterTheAnswer()
    {
        var port = FreePort();
        var first = StartMaster(port, _environment);
        // The finally kills the master even when an assertion fails, so no process is left behind.
        try
        {
            var client = new OrvAuthClient(Connect(port));
            Assert.Equal((true, null), Register(client, "Durable"));
        }
        finally
        {
            // Disposing kills the process with SIGKILL, before it can flush anything on its way out.
            first.Dispose();
        }

        EngineLoop.Reset();
        using var second = StartMaster(port, _environment);
        var again = new OrvAuthClient(Connect(port));
        // Logs in with another casing than was registered; the account must be found and keep its
        // first spelling.
        var (account, error) = LogIn(again, "DURABLE");
        again.Connection.Disconnect();

        Assert.Null(error);
        Assert.Equal(("Durable", false), (account!.Username, account.IsGuest));
        // The killed master must not have left files that make the next start print an error.
        Assert.DoesNotContain(second.Stdout, line => line.Contains("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void AConfirmedEmailSurvivesAKillRightAfterTheAnswer()
    {
        using var smtp = new LoopbackSmtpServer();
        // Points the master's mailer at the test's own SMTP server, without TLS, so the mail can
        // be read here.
        _environment["ORV_SmtpMailer__SmtpHost"] = "127.0.0.1";
        _environment["ORV_SmtpMailer__SmtpPort"] = smtp.Port.ToString(CultureInfo.InvariantCulture);
        _environment["ORV_SmtpMailer__UseTls"] = "false";
        _environment["ORV_SmtpMailer__EmailFrom"] = "noreply@hexknockout.test";
        var port = FreePort();
        var first = StartMaster(port, _environment);
        try
        {
            var client = new OrvAuthClient(Connect(port));
            Assert.Equal((true, null), Register(client, "Confirmer"));
            Assert.Null(LogIn(client, "Confirmer").Error);
            Assert.Equal((true, null), Ask(client.RequestEmailConfirmationCode, "the confirmation code request"));
            // The code is taken from the mail, so the mail conversation has to be over before
            // Message is read.
            smtp.WaitForConversation(AnswerTimeout);
            var code = ConfirmationCodeIn(smtp.Message);
            Assert.Equal((true, null), Ask(done => client.ConfirmEmail(code, done), "the e-mail confirmation"));
        }
        finally
        {
            first.Dispose();
        }

        EngineLoop.Reset();
        using var second = StartMaster(port, _environment);
        var socket = Connect(port);
        Assert.Null(LogIn(new OrvAuthClient(socket), "Confirmer").Error);

        // Not a code at all: only an account already confirmed answers it with success.
        (ResponseStatus Status, string Text)? answer = null;
        // Sent over the raw socket because the test needs the text that comes with success; the
        // client's callback gives only a flag and an error.
        socket.SendMessage(OrvOpCodes.ConfirmEmail, "------", (status, response) => answer = (status, response!.AsString()));
        StepUntil(() => answer != null, "no answer to the second confirmation");
        socket.Disconnect();

        Assert.Equal((ResponseStatus.Success, "Your email is already confirmed"), answer);
    }

    [Fact]
    public void AProfileChangeSurvivesAKillRightAfterItIsSaved()
    {
        _environment["ORV_MasterServerScene__UseDemoPlayerProfiles"] = "true";
        _environment["ORV_MasterServerBehaviour__Permissions__0__Key"] = GameServerKey;
        _environment["ORV_MasterServerBehaviour__Permissions__0__PermissionLevel"] = "1";

        // The master pushes a change to its player only once its save has run (both delays count
        // from the change), so the change reaching the player tells the test the save is done.
        _environment["ORV_ProfilesModule__SaveProfileInterval"] = "0.05";
        // Ten times the save interval, so the save at 0.05 comes well before the push at 0.5.
        _environment["ORV_ProfilesModule__ClientUpdateInterval"] = "0.5";
        var port = FreePort();
        var first = StartMaster(port, _environment);
        try
        {
            var player = new OrvAuthClient(Connect(port));
            Assert.Equal((true, null), Register(player, "Keeper"));
            Assert.Null(LogIn(player, "Keeper").Error);
            var seen = DemoProfile("Keeper");
            Assert.Equal((true, null), Ask(done => new OrvProfilesClient(player.Connection).GetProfileValues(seen, done), "the player's profile request"));
            Assert.Equal(10, Coins(seen));

            var gameServer = Connect(port);
            (int? Level, string? Error)? permission = null;
            // Must be answered before the profile is requested, so the connection already has
            // level 1 when it acts as a game server.
            Orv.Security.RequestPermissionLevel(GameServerKey, (level, error) => permission = (level, error), gameServer);
            StepUntil(() => permission != null, "no answer to the permission request");
            Assert.Equal((1, null), permission);

            var served = DemoProfile("Keeper");
            Assert.Equal((true, null), Ask(done => new OrvProfilesServer(gameServer).FillProfileValues(served, done), "the game server's profile request"));
            // Changes the game server's copy; the new value goes through the master to the
            // player's copy, which the next line waits for.
            served.GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Set(42);
            StepUntil(() => Coins(seen) == 42, "the change did not reach the player");
        }
        finally
        {
            first.Dispose();
        }

        EngineLoop.Reset();
        using var second = StartMaster(port, _environment);
        var again = new OrvAuthClient(Connect(port));
        Assert.Null(LogIn(again, "Keeper").Error);
        // A new copy starts at 10 coins, so reading 42 below proves that the value came from the
        // second master.
        var restored = DemoProfile("Keeper");
        Assert.Equal((true, null), Ask(done => new OrvProfilesClient(again.Connection).GetProfileValues(restored, done), "the profile request after the restart"));
        again.Connection.Disconnect();

        Assert.Equal(42, Coins(restored));
        Assert.Equal("Carrot", restored.GetProperty<ObservableString>(DemoPlayerProfiles.WeaponKey)!.Value);
    }

    private static (bool Ok, string? Error) Register(OrvAuthClient client, string username)
    {
        var form = new Dictionary<string, string>
        {
            ["username"] = username,
            ["password"] = Password,
            ["email"] = username.ToLowerInvariant() + "@example.com",
        };
        return Ask(done => client.Register(form, done), "the registration");
    }

    /// <summary>
    /// The nullable answer stays null until the callback runs, so a reply with a null account still
    /// ends the wait and its error reaches the caller.
    /// </summary>
    private static (AccountInfoPacket? Account, string? Error) LogIn(OrvAuthClient client, string username)
    {
        (AccountInfoPacket? Account, string? Error)? answer = null;
        client.LogIn(username, Password, (account, error) => answer = (account, error));
        StepUntil(() => answer != null, "no answer to the log-in");
        return answer!.Value;
    }

    /// <summary>The profile the master's demo factory makes, as the client and a game server make it too.</summary>
    private static ObservableServerProfile DemoProfile(string username) => new(username)
    {
        new ObservableInt(DemoPlayerProfiles.CoinsKey, 10),
        new ObservableString(DemoPlayerProfiles.WeaponKey, "Carrot"),
    };

    private static int Coins(ObservableProfile profile) => profile.GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Value;

    /// <summary>The code in the confirmation mail, read as a mail client would (the body may be transfer-encoded).</summary>
    private static string ConfirmationCodeIn(string message)
    {
        using var raw = new MemoryStream(Encoding.ASCII.GetBytes(message));
        // MimeKit decodes the body; a mail without an HTML part gives an empty string and fails
        // the assertion below with the whole mail shown.
        var body = MimeMessage.Load(raw).HtmlBody ?? string.Empty;
        var match = ConfirmationCode().Match(body);
        Assert.True(match.Success, "no confirmation code in the mail:\n" + message);
        return match.Groups[1].Value;
    }

    /// <summary>
    /// Group 1 is the code alone: exactly six lower-case hex digits filling a bold tag, so 0a1f9c
    /// matches and 0A1F9C does not.
    /// </summary>
    [GeneratedRegex("<b>([0-9a-f]{6})</b>")]
    private static partial Regex ConfirmationCode();
}
