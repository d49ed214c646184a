/*
 * Runs e-mail confirmation and password reset over in-memory connections, from the client call
 * through the auth module to the stored account and the recorded mail. The constructor leaves a
 * started host with one account, Alice. A test then opens clients, asks for a code, reads it from
 * the recorded mail body and sends it back. `Succeeds` yields a pair of outcome and error text, in
 * which a null error goes with success, while raw sends on the socket show the server's status and
 * text.
 */
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Modules.Auth;

public sealed class EmailAndPasswordTests : AuthModuleTest
{
    public EmailAndPasswordTests()
    {
        // Must come before StoreAccount: the storage factory registers the account store when the
        // server starts, and Database throws while none is registered.
        Start();
        StoreAccount("Alice", "alice@example.com");
    }

    /// <summary>
    /// Needs no log-in, since the mailed code is what proves ownership of the address. The result
    /// is (true, null) once the password is changed, otherwise false with the error text.
    /// </summary>
    private static (bool, string?) ChangePassword(OrvAuthClient client, string email, string code, string password = "new-secret") =>
        Succeeds(done => client.ChangePassword(new PasswordChangeData { Email = email, Code = code, NewPassword = password }, done));

    [Fact]
    public void AConfirmationCodeIsMailedAndConfirmsTheAddressOnce()
    {
        var (socket, client) = NewClient();
        LogInAs(client, "Alice");
        var confirmed = new List<IAccountData>();
        Module.EmailConfirmed += confirmed.Add;

        Assert.Equal((true, null), Succeeds(client.RequestEmailConfirmationCode));
        var (to, subject, _) = Assert.Single(Mailer.Sent);
        Assert.Equal(("alice@example.com", "E-mail confirmation"), (to, subject));
        var code = LastMailedCode();
        Assert.Matches("^[0-9a-f]{6}$", code);

        // The letter z is no hex digit, so this code has the right length yet can never equal the
        // mailed one. The next assertion shows that a wrong try leaves the real code usable.
        Assert.Equal((false, "Invalid activation code"), Succeeds(done => client.ConfirmEmail("zzzzzz", done)));
        Assert.Equal((true, null), Succeeds(done => client.ConfirmEmail(code, done)));
        Assert.True(StoredAccount("Alice")!.IsEmailConfirmed);
        Assert.Equal("Alice", Assert.Single(confirmed).Username);

        // Repeating the confirmation is not an error: the answer is Success with an explaining
        // text. EmailConfirmed must not be raised again, so the list still holds one account.
        Assert.Equal((ResponseStatus.Success, "Your email is already confirmed"), Send(socket, OrvOpCodes.ConfirmEmail, code.ToBytes()));
        Assert.Single(confirmed);
    }

    /// <summary>
    /// The session logs in before the password changes and confirms its address afterwards. If
    /// confirming wrote back the account as the session first loaded it, the old password hash
    /// would replace the new one.
    /// </summary>
    [Fact]
    public void AConfirmationFromASessionOpenedBeforeAPasswordChangeKeepsTheNewPassword()
    {
        var (_, session) = NewClient();
        LogInAs(session, "Alice");
        Succeeds(session.RequestEmailConfirmationCode);
        // Taken now because the reset request below sends another mail, after which LastMailedCode
        // returns the reset code instead.
        var confirmationCode = LastMailedCode();
        var (_, other) = NewClient();
        Succeeds(done => other.RequestPasswordReset("alice@example.com", done));
        Assert.Equal((true, null), ChangePassword(other, "alice@example.com", LastMailedCode()));

        Assert.Equal((true, null), Succeeds(done => session.ConfirmEmail(confirmationCode, done)));

        var stored = StoredAccount("Alice")!;
        Assert.True(stored.IsEmailConfirmed);
        Assert.True(Orv.Security.ValidatePassword("new-secret", stored.Password));
    }

    [Fact]
    public void WithoutAStoredCodeEveryCodeIsWrong()
    {
        var (_, client) = NewClient();
        LogInAs(client, "Alice");

        // No code was requested, so there is none to compare with; an empty entry must not count
        // as equal to that missing code.
        Assert.Equal((false, "Invalid activation code"), Succeeds(done => client.ConfirmEmail("", done)));
    }

    [Fact]
    public void ConfirmationNeedsARegisteredLogIn()
    {
        var (socket, client) = NewClient();

        // The client call and the raw send of the same operation give different texts. Only the
        // raw sends show the server's own refusal, which has to hold for a client that skips its
        // local checks.
        Assert.Equal((false, "You're not logged in"), Succeeds(done => client.ConfirmEmail("abc", done)));
        Assert.Equal((ResponseStatus.Unauthorized, "Invalid session"), Send(socket, OrvOpCodes.RequestEmailConfirmCode, []));
        Assert.Equal((ResponseStatus.Unauthorized, "Invalid session"), Send(socket, OrvOpCodes.ConfirmEmail, "abc".ToBytes()));

        // A guest is logged in but still may not confirm an address, so the refusal changes its
        // text. The empty mailer proves that no code went out on either path.
        LogInAsGuest(client);
        Assert.Equal((false, "Guests cannot confirm e-mails"), Succeeds(client.RequestEmailConfirmationCode));
        Assert.Equal((false, "Guests cannot confirm e-mails"), Succeeds(done => client.ConfirmEmail("abc", done)));
        Assert.Empty(Mailer.Sent);
    }

    [Fact]
    public void AMailThatIsNotHandedOverIsAnsweredWithStatusDefaultAndTheCodeStaysValid()
    {
        // With this off the mailer still records each mail in Sent, so the test can read a code
        // that the requester was told could not be sent.
        Mailer.HandsOver = false;
        var (socket, client) = NewClient();
        LogInAs(client, "Alice");

        Assert.Equal((ResponseStatus.Default, "Couldn't send a confirmation code to your e-mail. Please contact support"),
            Send(socket, OrvOpCodes.RequestEmailConfirmCode, []));
        Assert.Equal((ResponseStatus.Default, "Couldn't send an activation code to your e-mail"),
            Send(socket, OrvOpCodes.PasswordResetCodeRequest, "alice@example.com".ToBytes()));

        // Index 0 is the confirmation mail and index 1 the reset mail, so LastMailedCode would
        // pick the wrong code here.
        var confirmationCode = MailedCode(0);
        Assert.Equal((true, null), Succeeds(done => client.ConfirmEmail(confirmationCode, done)));
    }

    [Fact]
    public void AResetCodeChangesThePasswordOnce()
    {
        var (_, client) = NewClient();

        // The request spells the address in capitals, yet the mail goes to the spelling stored
        // with the account, which shows that the lookup ignores case.
        Assert.Equal((true, null), Succeeds(done => client.RequestPasswordReset("ALICE@example.com", done)));
        var (to, subject, _) = Assert.Single(Mailer.Sent);
        Assert.Equal(("alice@example.com", "Password Reset Code"), (to, subject));
        var code = LastMailedCode();
        Assert.Matches("^[0-9a-f]{4}$", code);

        Assert.Equal((true, null), ChangePassword(client, "alice@example.com", code));
        // The first success uses the code up. Had this second change gone through, the password
        // would be "third" and the log-in below with "new-secret" would fail.
        Assert.Equal((false, "Invalid code provided"), ChangePassword(client, "alice@example.com", code, "third"));

        Assert.Equal("Alice", LogInAs(client, "Alice", "new-secret").Username);
    }

    /// <summary>
    /// Pins the limit from both sides: after 4 wrong tries the right code is the fifth try and
    /// works, after 5 it is refused just like a wrong one.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void FiveWrongResetCodesVoidTheCode(int wrongTries, bool rightCodeStillWorks)
    {
        var (_, client) = NewClient();
        Succeeds(done => client.RequestPasswordReset("alice@example.com", done));
        var code = LastMailedCode();
        // The mailed code may itself be "0000", in which case "1111" is sent, so the tries are
        // wrong whatever code was drawn.
        var wrong = code == "0000" ? "1111" : "0000";

        for (var i = 0; i < wrongTries; i++)
            Assert.Equal((false, "Invalid code provided"), ChangePassword(client, "alice@example.com", wrong));

        var outcome = ChangePassword(client, "alice@example.com", code);

        Assert.Equal(rightCodeStillWorks ? (true, null) : (false, "Invalid code provided"), outcome);
    }

    [Fact]
    public void WrongCodesCountForTheAddressHoweverItIsSpelled()
    {
        var (_, client) = NewClient();
        Succeeds(done => client.RequestPasswordReset("alice@example.com", done));
        var code = LastMailedCode();
        // Five spellings differing in case or outer spaces, each tried once with a wrong code.
        // They void the code only if they share one count; counted per spelling, each would stand
        // at 1 and the right code would still work.
        string[] spellings = ["alice@example.com", "ALICE@example.com", " alice@example.com", "alice@example.com ", "Alice@Example.Com"];

        foreach (var spelling in spellings)
            ChangePassword(client, spelling, code == "0000" ? "1111" : "0000");

        Assert.Equal((false, "Invalid code provided"), ChangePassword(client, "alice@example.com", code));
    }

    [Fact]
    public void ANewResetCodeAfterAVoidedOneWorks()
    {
        var (_, client) = NewClient();
        Succeeds(done => client.RequestPasswordReset("alice@example.com", done));
        // Uses up the whole allowance of the first code. None of the letters in "wxyz" is a hex
        // digit, so it cannot match by chance.
        for (var i = 0; i < AuthModule.MaxPasswordResetAttempts; i++)
            ChangePassword(client, "alice@example.com", "wxyz");

        Succeeds(done => client.RequestPasswordReset("alice@example.com", done));
        // Stops one short of the limit, so the right code is the last permitted try. It succeeds
        // only if the new request also cleared the earlier count.
        for (var i = 0; i < AuthModule.MaxPasswordResetAttempts - 1; i++)
            ChangePassword(client, "alice@example.com", "wxyz");

        Assert.Equal((true, null), ChangePassword(client, "alice@example.com", LastMailedCode()));
    }

    [Fact]
    public void UnknownAddressesAndIncompleteChangesAreRefused()
    {
        var (socket, client) = NewClient();

        Assert.Equal((false, "No such e-mail in the system"), Succeeds(done => client.RequestPasswordReset("bob@example.com", done)));
        Assert.Equal((false, "Invalid code provided"), ChangePassword(client, "alice@example.com", ""));
        // Leaves out the new password, and is sent raw so that the server's check of the fields
        // answers.
        var incomplete = new Dictionary<string, string> { ["email"] = "alice@example.com", ["code"] = "abcd" };
        Assert.Equal((ResponseStatus.Unauthorized, "Invalid request"), Send(socket, OrvOpCodes.PasswordChange, incomplete.ToBytes()));
        Assert.Empty(Mailer.Sent);
    }
}
