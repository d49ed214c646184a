/*
 * Checks the typed name and password, stores or forgets the name, and sends the log-in through the
 * auth client. Errors in the form and refusals appear in the window's own error text, while
 * success is noticed through the LoggedIn event, which hides the window. Awake finds the controls
 * not yet assigned, and Start then fills in the remembered name, so it relies on Awake having run.
 * Restore lets other account screens fill the form again.
 */
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Ui;

/// <summary>The log-in window: a user name and password, with the user name remembered on request.</summary>
public class LoginUi : OrvUiBehaviour
{
    public const string RememberPrefKey = "orv.auth.remember";
    public const string UsernamePrefKey = "orv.auth.username";

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(LoginUi));

    /// <summary>
    /// Set in Start, so a window destroyed before starting does not detach a handler it never
    /// attached.
    /// </summary>
    private bool _subscribed;

    public Text? ErrorText { get; set; }

    public Button? LoginButton { get; set; }

    public InputField? Password { get; set; }

    public Toggle? Remember { get; set; }

    public InputField? Username { get; set; }

    public PasswordResetUi? PasswordResetWindow { get; set; }

    public virtual void OnLoginClick()
    {
        if (Client.Auth.IsLoggedIn)
        {
            const string already = "You're already logged in";
            FireDialog(DialogBoxData.CreateError(already));
            _logger.Error(already);
            return;
        }

        // Clears the message of the previous attempt before this one is judged.
        SetError(null);
        var username = Username?.Text ?? string.Empty;
        var password = Password?.Text ?? string.Empty;
        var errors = new FormErrors();
        // Both checks run, so both complaints can show at once. Two characters are refused and
        // three pass; each complaint ends in a line break, the last of which FormErrors drops.
        errors.AddWhen(username.Length <= 2, "Username is too short \n");
        errors.AddWhen(password.Length <= 2, "Password is too short \n");
        if (errors.Any)
        {
            SetError(errors.ToString());
            return;
        }

        // Stored before the answer arrives, so the choice holds even when the log-in is refused.
        // Only the user name and the flag are written, not the password.
        if (Remember?.IsOn == true)
        {
            StoredSettings.SetString(UsernamePrefKey, username);
            StoredSettings.SetInt(RememberPrefKey, 1);
        }
        else
        {
            StoredSettings.DeleteKey(UsernamePrefKey);
            StoredSettings.DeleteKey(RememberPrefKey);
        }

        // Success needs no branch here: the LoggedIn event hides the window.
        Client.Auth.LogIn(username, password, (account, error) =>
        {
            if (account == null)
                SetError(error ?? "Unknown error");
        });
    }

    public virtual void OnPasswordForgottenClick() => PasswordResetWindow?.Show();

    /// <summary>Fills the form again, as a finished registration or password change asks.</summary>
    public void Restore(LoginFormData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // A missing name leaves the typed one in place, which a password change relies on because
        // it passes null; the password is always overwritten.
        if (Username != null && !string.IsNullOrEmpty(data.Username))
            Username.Text = data.Username;
        if (Password != null)
            Password.Text = data.Password;
    }

    /// <summary>
    /// Controls assigned beforehand are kept; the rest are found by object name, so renaming those
    /// objects breaks the lookup.
    /// </summary>
    protected override void Awake()
    {
        ErrorText ??= FindChild<Text>("Error");
        LoginButton ??= FindChild<Button>("Button");
        Password ??= FindChild<InputField>("Password");
        Remember ??= FindChild<Toggle>("Remember");
        Username ??= FindChild<InputField>("Username");
    }

    protected override void OnEnable()
    {
        // Returns the window to its anchor on every showing, wherever it was moved before.
        RectTransform().AnchoredPosition = default;
        BringToFront();
    }

    protected override void Start()
    {
        SetError(null);
        _subscribed = true;
        Client.Auth.LoggedIn += Hide;
        var remembered = StoredSettings.GetString(UsernamePrefKey);
        if (Username != null && remembered.Length > 0)
            Username.Text = remembered;
        // A missing key reads as -1 and leaves the toggle off; only the stored 1 turns it on. Set
        // without notifying, so restoring the state does not count as a click.
        Remember?.SetIsOnWithoutNotify(StoredSettings.GetInt(RememberPrefKey, -1) > 0);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
            Client.Auth.LoggedIn -= Hide;
    }

    /// <summary>
    /// Shows the text, or hides the error object when the text is null or empty.
    /// </summary>
    private void SetError(string? text)
    {
        if (ErrorText == null)
            return;
        ErrorText.Content = text ?? string.Empty;
        ErrorText.GameObject.SetActive(!string.IsNullOrEmpty(text));
    }

    private RectTransform RectTransform() => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
