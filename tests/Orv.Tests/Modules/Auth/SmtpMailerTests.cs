/*
 * Checks the SMTP mailer from the reset request down to the SMTP conversation, using a loopback
 * server in place of a real one. UseSmtp configures the mailer, hands it to the module, starts it
 * and stores Alice, whose address the reset requests use. A refusal inside SendMail reaches the
 * client as an error at once; a failure during delivery comes after the client was told of success
 * and shows only in the log.
 */
using System.Diagnostics;
using System.Text;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Tests.Shared;

namespace HexKnockout.Framework.Tests.Modules.Auth;

public sealed class SmtpMailerTests : AuthModuleTest
{
    private const string SmtpPassword = "smtp-pa55word";
    private static readonly TimeSpan MailTimeout = TimeSpan.FromSeconds(10);

    private SmtpMailer UseSmtp(int port)
    {
        var smtp = Child<SmtpMailer>(Host, "Smtp");
        smtp.SmtpHost = "127.0.0.1";
        smtp.SmtpPort = port;
        smtp.UseTls = false;
        smtp.SmtpUsername = "game";
        smtp.SmtpPassword = SmtpPassword;
        smtp.EmailFrom = "noreply@example.com";
        Module.Mailer = smtp;
        Start();
        StoreAccount("Alice", "alice@example.com");
        return smtp;
    }

    // The mail goes out on another thread; frames are stepped until its outcome shows, within a limit.
    private void FramesUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // The limit counts real time, so a mail that never finishes fails the test after ten
            // seconds instead of hanging it.
            Assert.True(clock.Elapsed < MailTimeout, "the mail outcome did not show in time");
            Frames(1);
            Thread.Sleep(5);
        }
    }

    [Theory]
    [InlineData("a b@c.d")]
    [InlineData("@.")]
    [InlineData("<a>@b.c")]
    public void AnAddressTheMailerCannotReadIsRefusedAndLoggedNotThrown(string address)
    {
        // No server is started for this test: the address has to be turned down within SendMail
        // itself, before any connection matters.
        var smtp = UseSmtp(1);

        var sent = smtp.SendMail(address, "E-mail confirmation", "code");

        Assert.False(sent);
        Assert.Contains(Log.Errors, line => line.Text.Contains("it is not a mail address", StringComparison.Ordinal));
        Log.Clear();
    }

    [Fact]
    public void AResetCodeIsMailedAsHtmlFromTheConfiguredSender()
    {
        using var server = new LoopbackSmtpServer();
        UseSmtp(server.Port);
        var (_, client) = NewClient();

        Assert.Equal((true, null), Succeeds(done => client.RequestPasswordReset("alice@example.com", done)));
        // The client's success means only that the mail was handed over, so the server's records
        // are read once the conversation has ended.
        server.WaitForConversation(MailTimeout);

        Assert.Contains("MAIL FROM:<noreply@example.com>", server.Commands);
        Assert.Contains("RCPT TO:<alice@example.com>", server.Commands);
        var auth = Assert.Single(server.Commands, c => c.StartsWith("AUTH PLAIN", StringComparison.Ordinal));
        // AUTH PLAIN carries the credentials as Base64 in the last space-separated part of the
        // command, hence the split and decode before looking for the password.
        Assert.Contains(SmtpPassword, Encoding.UTF8.GetString(Convert.FromBase64String(auth.Split(' ')[^1])), StringComparison.Ordinal);
        Assert.Contains("Subject: Password Reset Code", server.Message, StringComparison.Ordinal);
        Assert.Contains("Awesome Game <noreply@example.com>", server.Message, StringComparison.Ordinal);
        Assert.Contains("Content-Type: text/html", server.Message, StringComparison.Ordinal);

        IPasswordResetData? reset = null;
        // The code is made on the server, so the expected value is read back from the database.
        // The callback must run within this call, because reset is dereferenced right after it.
        Database.GetPasswordResetData("alice@example.com", r => reset = r);
        Assert.Contains($"<b>{reset!.Code}</b>", server.Message, StringComparison.Ordinal);
        // Gives an error from the sending thread a chance to reach the log before the log is
        // declared free of errors.
        Frames(2);
        Log.AssertNoErrors();
    }

    [Fact]
    public void ASendThatFailsLaterIsLoggedOnTheMainThreadWithoutThePassword()
    {
        using var server = new LoopbackSmtpServer(refuseRecipient: true);
        UseSmtp(server.Port);
        var (_, client) = NewClient();
        var loggingThreads = new List<bool>();
        // Notes for each line this logger writes whether it came from the main thread. An empty
        // list would satisfy Assert.All below, but the single error found first proves that
        // something was logged.
        LogManager.GetLogger(nameof(SmtpMailer)).OnLog += (_, _, _) => loggingThreads.Add(Engine.EngineLoop.IsMainThread);

        Assert.Equal((true, null), Succeeds(done => client.RequestPasswordReset("alice@example.com", done)));
        FramesUntil(() => Log.Errors.Any(line => line.Logger == nameof(SmtpMailer)));

        var error = Assert.Single(Log.Errors, line => line.Logger == nameof(SmtpMailer)).Text;
        Assert.Contains("alice@example.com", error, StringComparison.Ordinal);
        Assert.DoesNotContain(Log.Lines, line => line.Text.Contains(SmtpPassword, StringComparison.Ordinal));
        Assert.All(loggingThreads, Assert.True);
    }

    [Fact]
    public void AnUnconfiguredMailerDoesNotHandTheMailOver()
    {
        var smtp = Child<SmtpMailer>(Host, "Smtp");
        Module.Mailer = smtp;
        Start();
        StoreAccount("Alice", "alice@example.com");
        var (_, client) = NewClient();

        // With no host or sender set, the mail is never handed over, so the client learns of the
        // failure directly.
        Assert.Equal((false, "Couldn't send an activation code to your e-mail"),
            Succeeds(done => client.RequestPasswordReset("alice@example.com", done)));
        Assert.Contains(Log.Errors, line => line.Logger == nameof(SmtpMailer));
    }
}
