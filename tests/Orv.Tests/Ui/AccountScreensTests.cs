/*
 * Drives the log-in, registration, password reset, e-mail confirmation and guest screens against a
 * master in the same process. A test usually puts its own handler for one opcode on the master's
 * host, fills in a window, clicks or calls the click method, and steps frames so that the request
 * and its answer can travel. It then compares the window's text or the dialog with what the
 * handler captured. Handlers have to be in place before the click, and a captured value means
 * nothing until frames have run.
 */
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Ui;

namespace HexKnockout.Framework.Tests.Ui;

public sealed class AccountScreensTests : OnlineScreensTest
{
    /// <summary>
    /// Looked up through the UI on each use, as are the windows below, so nothing is held from
    /// before the screens exist; a missing window fails the test at its first use.
    /// </summary>
    private AuthUiController Auth => Ui.AuthController!;

    private LoginUi Login => Auth.LoginWindow!;

    private RegisterUi Register => Auth.RegisterWindow!;

    private PasswordResetUi Reset => Auth.PasswordResetWindow!;

    /// <summary>
    /// Each complaint ends in a space, which is part of the expected text. The third row breaks
    /// both rules at once, so both complaints appear, user name first, with a line break between
    /// them.
    /// </summary>
    [Theory]
    [InlineData("ab", "secret", "Username is too short ")]
    [InlineData("alice", "ab", "Password is too short ")]
    [InlineData("ab", "", "Username is too short \nPassword is too short ")]
    public void TheLogInWindowShowsWhatIsTooShortAndSendsNothing(string username, string password, string shown)
    {
        var sent = 0;
        // This handler only counts and gives no answer: the test is about whether a request leaves
        // the client, so a count of 0 after the frames is the proof.
        Net.Host.SetHandler(OrvOpCodes.LogIn, _ => sent++);
        OpenLogin(username, password);

        Find<Button>(Login, "Button").Click();
        Frames();

        Assert.Equal(shown, Login.ErrorText!.Content);
        Assert.True(Login.ErrorText.GameObject.ActiveSelf);
        Assert.Equal(0, sent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRememberToggleStoresTheTypedNameEvenWhenTheLogInFailsOrForgetsIt(bool remember)
    {
        // Both keys hold older values first, so either outcome shows as a change: with the toggle
        // on "earlier" becomes "alice", with it off the name reads as empty and the remember key
        // is gone.
        StoredSettings.SetString(LoginUi.UsernamePrefKey, "earlier");
        StoredSettings.SetInt(LoginUi.RememberPrefKey, 1);
        OpenLogin("alice", "wonderland");
        Login.Remember!.IsOn = remember;

        Login.OnLoginClick();
        Frames(40);

        // The stored values below count only if the log-in really failed, so that is established
        // first.
        Assert.False(Client.Auth.IsLoggedIn);
        Assert.NotEqual(string.Empty, Login.ErrorText!.Content);
        Assert.Equal(remember ? "alice" : string.Empty, StoredSettings.GetString(LoginUi.UsernamePrefKey));
        Assert.Equal(remember, StoredSettings.HasKey(LoginUi.RememberPrefKey));
    }

    /// <summary>
    /// An empty name and -1 mean that the key is not stored at all. The third row stores 0, which
    /// is not the same as nothing: the name "bob" is still filled in, but the toggle stays off.
    /// </summary>
    [Theory]
    [InlineData("alice", 1, "alice", true)]
    [InlineData("", -1, "typed", false)]
    [InlineData("bob", 0, "bob", false)]
    public void TheLogInWindowStartsWithTheRememberedValues(string storedName, int remember, string shownName, bool toggleOn)
    {
        if (storedName.Length > 0)
            StoredSettings.SetString(LoginUi.UsernamePrefKey, storedName);
        if (remember >= 0)
            StoredSettings.SetInt(LoginUi.RememberPrefKey, remember);
        // Typed before the window opens, so the row without a stored name can tell a field left
        // alone ("typed") from one that was cleared.
        Find<InputField>(Login, "Username").Text = "typed";

        Auth.ShowLoginWindow();
        Frames(1);

        Assert.Equal((shownName, toggleOn), (Login.Username!.Text, Login.Remember!.IsOn));
        Assert.False(Login.ErrorText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void LoggingInWhileLoggedInIsRefusedWithADialog()
    {
        LogInAsGuest();
        OpenLogin("alice", "wonderland");

        // No frames are stepped before the asserts, so the refusal has to come from the client
        // itself within the click, not from the master.
        Login.OnLoginClick();

        Assert.Equal("You're already logged in", DialogMessage);
        Assert.Contains(Log.Errors, line => line.Text == "You're already logged in");
    }

    /// <summary>
    /// The rows sit on the limits: four characters pass and three fail for the name, the password
    /// and the address alike. "pasS" shows that the repeat is compared with case, and the last row
    /// that complaints are collected in field order instead of stopping at the first.
    /// </summary>
    [Theory]
    [InlineData("abcd", "pass", "pass", "a@bc", null)]
    [InlineData("abc", "pass", "pass", "a@bc", "Username too short")]
    [InlineData("abcd", "abc", "abc", "a@bc", "Password is too short")]
    [InlineData("abcd", "pass", "pasS", "a@bc", "Passwords don't match")]
    [InlineData("abcd", "pass", "pass", "a@b", "Email too short")]
    [InlineData("ab", "ab", "cd", "", "Username too short\nPassword is too short\nPasswords don't match\nEmail too short")]
    public void TheRegistrationWindowChecksEveryFieldBeforeSending(string username, string password, string repeat, string email, string? complaint)
    {
        var sent = 0;
        // The master refuses with "Taken", so the row without a complaint also ends in an error
        // text, one that can only appear when the request was sent and answered.
        Net.Host.SetHandler(OrvOpCodes.RegisterAccount, message =>
        {
            sent++;
            message.Respond("Taken", ResponseStatus.Failed);
        });
        Auth.ShowRegisterWindow();
        Frames(1);
        Find<InputField>(Register, "Username").Text = username;
        Find<InputField>(Register, "Password").Text = password;
        Find<InputField>(Register, "RepeatPassword").Text = repeat;
        Find<InputField>(Register, "Email").Text = email;

        Find<Button>(Register, "Button").Click();
        Frames(40);

        Assert.Equal(complaint ?? "Taken", Register.ErrorText!.Content);
        Assert.Equal(complaint == null ? 1 : 0, sent);
        // The loading display must be gone both after a refused request and when nothing was sent.
        Assert.False(Ui.Loading!.IsShown);
    }

    [Fact]
    public void AGuestSeesTheNoticeAndTheAuthClientRefusesTheRegistration()
    {
        Auth.ShowRegisterWindow();
        Frames(1);
        Assert.False(Register.GuestNotice!.GameObject.ActiveSelf);
        LogInAsGuest();
        // Logging in closes the registration window, which is why it has to be opened a second
        // time below.
        Assert.False(Register.IsShown);

        Auth.ShowRegisterWindow();
        Frames(1);
        Assert.True(Register.GuestNotice.GameObject.ActiveSelf);
        // These values just meet the window's own limits, so its field checks pass and the refusal
        // comes from the step after them. It arrives without a frame being stepped.
        Register.Username!.Text = "abcd";
        Register.Password!.Text = "pass";
        Register.RepeatPassword!.Text = "pass";
        Register.Email!.Text = "a@bc";
        Register.OnRegisterClick();

        Assert.Equal("Already Logged in", Register.ErrorText!.Content);
    }

    [Fact]
    public void ASuccessfulRegistrationOpensTheLogInFormWithTheName()
    {
        // A bare success stands for the whole registration, so no account is made here; only the
        // client's reaction is tested.
        Net.Host.SetHandler(OrvOpCodes.RegisterAccount, message => message.Respond(ResponseStatus.Success));
        Auth.ShowRegisterWindow();
        Frames(1);
        Register.Username!.Text = "alice";
        Register.Password!.Text = "wonderland";
        Register.RepeatPassword!.Text = "wonderland";
        Register.Email!.Text = "alice@example.com";

        Register.OnRegisterClick();
        Frames(40);

        Assert.Equal("Registration successful!", DialogMessage);
        Assert.False(Register.IsShown);
        Assert.True(Login.IsShown);
        // The name is carried over to the log-in form but the password is not, though both were
        // typed.
        Assert.Equal(("alice", string.Empty), (Login.Username!.Text, Login.Password!.Text));
    }

    [Theory]
    [InlineData("a@bc", "CODE", "newpass", "other", "Passwords do not match")]
    [InlineData("a@bc", "CODE", "ab", "ab", "Password is too short")]
    [InlineData("a@bc", "", "newpass", "newpass", "Invalid code")]
    [InlineData(" @b ", "CODE", "newpass", "newpass", "Invalid e-mail address provided")]
    [InlineData("alice.example.com", "CODE", "newpass", "newpass", "Invalid e-mail address provided")]
    public void ThePasswordResetChecksItsFieldsInOrder(string email, string code, string password, string repeat, string refusal)
    {
        var sent = 0;
        Net.Host.SetHandler(OrvOpCodes.PasswordChange, _ => sent++);
        Auth.ShowPasswordResetWindow();
        Reset.Email!.Text = email;
        Reset.ResetCode!.Text = code;
        Reset.Password!.Text = password;
        Reset.PasswordRepeat!.Text = repeat;

        Reset.ResetButton!.Click();
        Frames();

        Assert.Equal(refusal, DialogMessage);
        Assert.Equal(0, sent);
    }

    [Fact]
    public void AChangedPasswordSendsTheLowerCasedAddressAndReopensTheLogInForm()
    {
        Dictionary<string, string>? sent = null;
        Net.Host.SetHandler(OrvOpCodes.PasswordChange, message =>
        {
            // Decoded inside the handler and kept, so the exact fields that crossed the connection
            // can be compared after the frames.
            sent = new Dictionary<string, string>().FromBytes(message.AsBytes());
            message.Respond(ResponseStatus.Success);
        });
        Auth.ShowPasswordResetWindow();
        Reset.Email!.Text = "  Alice@Example.com ";
        Reset.ResetCode!.Text = "C0DE";
        Reset.Password!.Text = "newpass";
        Reset.PasswordRepeat!.Text = "newpass";

        Reset.OnResetClick();
        // Checked before any frame is stepped, while the request is still unanswered; after the
        // answer the line would be gone.
        Assert.Equal(["Changing a password"], Ui.Loading!.VisibleLines);
        Frames();

        // Only the address is trimmed and lower-cased; the code "C0DE" must arrive as typed.
        Assert.Equal(new Dictionary<string, string> { ["email"] = "alice@example.com", ["code"] = "C0DE", ["password"] = "newpass" }, sent);
        Assert.Equal("Password changed successfully", DialogMessage);
        Assert.False(Reset.IsShown);
        Assert.True(Login.IsShown);
    }

    /// <summary>
    /// The address is typed in upper case and expected in lower case, so "A@B" in the field must
    /// reach the master as "a@b". In the refused rows the captured value stays null because the
    /// handler never runs.
    /// </summary>
    [Theory]
    [InlineData("ab", false)]
    [InlineData("alice.example.com", false)]
    [InlineData("a@b", true)]
    public void TheResetCodeIsAskedForOnlyForAnAddress(string email, bool sent)
    {
        string? asked = null;
        Net.Host.SetHandler(OrvOpCodes.PasswordResetCodeRequest, message =>
        {
            asked = message.AsString();
            message.Respond(ResponseStatus.Success);
        });
        Auth.ShowPasswordResetWindow();
        Reset.Email!.Text = email.ToUpperInvariant();

        Reset.SendCodeButton!.Click();
        Frames();

        Assert.Equal(sent ? email : null, asked);
        Assert.Equal(sent ? "Reset code has been sent to the provided e-mail address." : "Invalid e-mail address provided", DialogMessage);
    }

    [Fact]
    public void TheGuestButtonLogsInWithALoadingLineAndThePanelGoes()
    {
        Ui.OpenGamesList();
        var quick = Auth.QuickAuthUi!;
        Frames(1);
        Assert.True(quick.IsShown);

        Find<Button>(quick, "GuestButton").Click();
        Assert.Equal(["Logging in"], Ui.Loading!.VisibleLines);
        // Waits for the outcome instead of a fixed number of frames. The cap of 200 lets a log-in
        // that never succeeds reach the asserts and fail there instead of looping forever.
        for (var i = 0; i < 200 && !Client.Auth.IsLoggedIn; i++)
            Frames(1);
        // Gives the screens two more frames to react to the log-in before they are inspected.
        Frames(2);

        Assert.True(Client.Auth.IsLoggedIn);
        Assert.False(quick.IsShown);
        Assert.False(Ui.Loading.IsShown);
        Assert.StartsWith("Playing as ", Ui.GamesListWindow!.AccountText!.Content);
    }

    [Fact]
    public void LoggingOutBringsBackTheEntryPanelAndClosesWhatNeedsALogIn()
    {
        LogInAsGuest();
        Ui.OpenGamesList();
        // Opened on purpose, so that logging out has a window to close.
        Ui.CreateGameWindow!.Show();
        Frames(2);

        Find<Button>(Ui.GamesListWindow!, "AccountButton").Click();
        Frames(2);

        Assert.False(Client.Auth.IsLoggedIn);
        Assert.True(Auth.QuickAuthUi!.IsShown);
        Assert.False(Ui.CreateGameWindow.IsShown);
        Assert.Equal(("Not logged in", "Log in"), (Ui.GamesListWindow!.AccountText!.Content, Ui.GamesListWindow.AccountButton!.Label));
    }

    [Theory]
    [InlineData(true, "Email confirmed successfully")]
    [InlineData(false, "Confirmation failed: Invalid code")]
    public void TheConfirmationWindowSendsTheCode(bool accepted, string shown)
    {
        LogInAsGuest();
        string? code = null;
        Net.Host.SetHandler(OrvOpCodes.ConfirmEmail, message =>
        {
            code = message.AsString();
            // On failure the answer's text becomes the end of the dialog, after "Confirmation
            // failed: "; on success the body is empty and the dialog text is the client's own.
            message.Respond(accepted ? "" : "Invalid code", accepted ? ResponseStatus.Success : ResponseStatus.Failed);
        });
        var confirm = Auth.EmailConfirmationWindow!;
        Auth.ShowEmailConfirmationWindow();
        confirm.Code!.Text = "abc123";

        Find<Button>(confirm, "ConfirmButton").Click();
        Frames();

        Assert.Equal(("abc123", shown), (code, DialogMessage));
        // A refused code leaves the window open for another try; an accepted one closes it.
        Assert.Equal(!accepted, confirm.IsShown);
    }

    [Fact]
    public void AFailedCodeRequestLetsThePlayerAskAgain()
    {
        LogInAsGuest();
        Net.Host.SetHandler(OrvOpCodes.RequestEmailConfirmCode, message => message.Respond("Your email is already confirmed", ResponseStatus.Failed));
        var confirm = Auth.EmailConfirmationWindow!;
        Auth.ShowEmailConfirmationWindow();

        confirm.OnResendClick();
        // The button is off from the click until the answer, and the failed answer must turn it on
        // again, or the player could not ask a second time.
        Assert.False(confirm.ResendButton!.Interactable);
        Frames();

        Assert.Equal("Confirmation code request failed: Your email is already confirmed", DialogMessage);
        Assert.True(confirm.ResendButton.Interactable);
    }

    /// <summary>
    /// Shows the window and steps a frame before typing, because opening it fills in a remembered
    /// name: with "earlier" stored, a name typed beforehand would be replaced.
    /// </summary>
    private void OpenLogin(string username, string password)
    {
        Auth.ShowLoginWindow();
        Frames(1);
        Login.Username!.Text = username;
        Login.Password!.Text = password;
    }
}
