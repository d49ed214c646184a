/*
 * Collects a registration, checks it locally and sends it to the auth client. Awake looks up the
 * controls that were not assigned and subscribes to LoggedIn, and OnEnable resets the error and
 * the guest notice. OnRegisterClick shows the collected errors or sends the data; its callback
 * closes the window and passes the user name on through the RestoreLoginForm event. A log-in also
 * closes the window, through OnLoggedIn.
 */
using HexKnockout.Engine.UI;

namespace HexKnockout.Framework.Ui;

/// <summary>The registration window: user name, password twice and e-mail, checked before they are sent.</summary>
public class RegisterUi : OrvUiBehaviour
{
    private bool _subscribed;

    public InputField? Email { get; set; }

    public Text? ErrorText { get; set; }

    /// <summary>Tells a guest that the guest log-in stands in the way of a registration.</summary>
    public Text? GuestNotice { get; set; }

    public Button? RegisterButton { get; set; }

    public InputField? Password { get; set; }

    public InputField? RepeatPassword { get; set; }

    public InputField? Username { get; set; }

    public virtual void OnRegisterClick()
    {
        SetError(null);
        // A missing field reads as empty text, so it fails the length checks below instead of
        // throwing.
        var username = Username?.Text ?? string.Empty;
        var password = Password?.Text ?? string.Empty;
        var email = Email?.Text ?? string.Empty;
        var errors = new FormErrors();
        // The checks all run before the result is looked at, so the player sees every problem at
        // once. A name of three characters such as "abc" is refused, "abcd" passes.
        errors.AddWhen(username.Length <= 3, "Username too short\n");
        errors.AddWhen(password.Length <= 3, "Password is too short\n");
        errors.AddWhen(password != (RepeatPassword?.Text ?? string.Empty), "Passwords don't match\n");
        errors.AddWhen(email.Length <= 3, "Email too short\n");
        if (errors.Any)
        {
            SetError(errors.ToString());
            return;
        }

        var loading = FireLoading(null);
        var data = new Dictionary<string, string> { ["username"] = username, ["password"] = password, ["email"] = email };
        Client.Auth.Register(data, (isSuccessful, error) =>
        {
            loading.Finish(null);
            if (!isSuccessful && !string.IsNullOrEmpty(error))
            {
                SetError(error);
                return;
            }

            Hide();
            FireDialog(DialogBoxData.CreateInfo("Registration successful!"));
            // The password just typed is not passed along, only the user name.
            Events.Fire(Orv.EventNames.RestoreLoginForm, new LoginFormData(username, string.Empty));
            // The pattern is false when there is no account info, so only a logged-in guest is
            // logged out here.
            if (Client.Auth is { IsLoggedIn: true, AccountInfo.IsGuest: true })
                Client.Auth.LogOut();
        });
    }

    protected override void Awake()
    {
        Email ??= FindChild<InputField>("Email");
        ErrorText ??= FindChild<Text>("Error");
        GuestNotice ??= FindChild<Text>("GuestNotice");
        RegisterButton ??= FindChild<Button>("Button");
        Password ??= FindChild<InputField>("Password");
        RepeatPassword ??= FindChild<InputField>("RepeatPassword");
        Username ??= FindChild<InputField>("Username");
        _subscribed = true;
        Client.Auth.LoggedIn += OnLoggedIn;
    }

    protected override void OnEnable()
    {
        // Removes the message of an earlier attempt when the window opens again.
        SetError(null);
        RefreshGuestNotice();
        BringToFront();
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
            Client.Auth.LoggedIn -= OnLoggedIn;
    }

    private void OnLoggedIn()
    {
        RefreshGuestNotice();
        Hide();
    }

    private void RefreshGuestNotice() =>
        GuestNotice?.GameObject.SetActive(Client.Auth is { IsLoggedIn: true, AccountInfo.IsGuest: true });

    private void SetError(string? text)
    {
        if (ErrorText == null)
            return;
        ErrorText.Content = text ?? string.Empty;
        // Null and empty text both hide the error object, so SetError(null) serves as the reset.
        ErrorText.GameObject.SetActive(!string.IsNullOrEmpty(text));
    }
}
