/*
 * Connects the log-in state and the form-restoring event to the account windows. Start finds the
 * windows that were not assigned and attaches the handlers; from then on a log-in switches one
 * list of objects on, and a log-out shows the entry panel and switches another list off. Other
 * screens reach the windows through Instance, which is null before Start. LogOut only asks the
 * client; the screens change when the LoggedOut event comes back.
 */
using HexKnockout.Engine;

namespace HexKnockout.Framework.Ui;

/// <summary>
/// Ties the account windows together: finds them, switches objects on at log-in and off at log-out,
/// and opens the windows on request.
/// </summary>
public class AuthUiController : OrvUiBehaviour
{
    private bool _subscribed;

    /// <summary>The controller of this client, while it exists.</summary>
    public static AuthUiController? Instance { get; private set; }

    public QuickAuthUi? QuickAuthUi { get; set; }

    public LoginUi? LoginWindow { get; set; }

    public RegisterUi? RegisterWindow { get; set; }

    public PasswordResetUi? PasswordResetWindow { get; set; }

    public EmailConfirmUi? EmailConfirmationWindow { get; set; }

    /// <summary>
    /// Null entries are allowed and skipped, as in the log-out list.
    /// </summary>
    public List<GameObject?> EnableObjectsOnLogIn { get; } = [];

    public List<GameObject?> DisableObjectsOnLogout { get; } = [];

    public void ShowLoginWindow() => LoginWindow?.Show();

    public void ShowRegisterWindow() => RegisterWindow?.Show();

    public void ShowPasswordResetWindow() => PasswordResetWindow?.Show();

    public void ShowEmailConfirmationWindow() => EmailConfirmationWindow?.Show();

    public void LogOut() => Client.Auth.LogOut();

    /// <summary>
    /// Runs on the LoggedIn event, and once from Start when the player was logged in already.
    /// </summary>
    protected virtual void OnLoggedIn()
    {
        foreach (var target in EnableObjectsOnLogIn)
            target?.SetActive(true);
    }

    protected virtual void OnLoggedOut()
    {
        QuickAuthUi?.Show();
        foreach (var target in DisableObjectsOnLogout)
            target?.SetActive(false);
    }

    protected override void Start()
    {
        Instance = this;
        var root = Transform.Root.GameObject;
        // Windows assigned beforehand are kept. The search starts at the topmost object, so
        // windows outside this controller's own branch are found, and includes inactive ones
        // because a hidden window is an inactive object.
        QuickAuthUi ??= root.GetComponentInChildren<QuickAuthUi>(includeInactive: true);
        LoginWindow ??= root.GetComponentInChildren<LoginUi>(includeInactive: true);
        RegisterWindow ??= root.GetComponentInChildren<RegisterUi>(includeInactive: true);
        PasswordResetWindow ??= root.GetComponentInChildren<PasswordResetUi>(includeInactive: true);
        EmailConfirmationWindow ??= root.GetComponentInChildren<EmailConfirmUi>(includeInactive: true);
        _subscribed = true;
        Client.Auth.LoggedIn += OnLoggedIn;
        Client.Auth.LoggedOut += OnLoggedOut;

        // Nothing in the account screens answers a filled-in form; the log-in window takes it back.
        Events.SubscribeManual(Orv.EventNames.RestoreLoginForm, OnRestoreLoginForm);
        // A log-in that happened before the handlers were attached raises no further event, so its
        // effect is applied by hand.
        if (Client.Auth.IsLoggedIn)
            OnLoggedIn();
    }

    protected override void OnDestroy()
    {
        // Cleared only when it still points here, so a controller that has since taken over is not
        // dropped.
        if (Instance == this)
            Instance = null;
        if (!_subscribed)
            return;
        Client.Auth.LoggedIn -= OnLoggedIn;
        Client.Auth.LoggedOut -= OnLoggedOut;
        Events.Unsubscribe(Orv.EventNames.RestoreLoginForm, OnRestoreLoginForm);
    }

    private void OnRestoreLoginForm(object? arg1, object? arg2)
    {
        if (arg1 is not LoginFormData data || LoginWindow == null)
            return;
        // Shown before it is filled, because the window looks up its unassigned fields when it
        // wakes, and Restore skips fields that are null.
        LoginWindow.Show();
        LoginWindow.Restore(data);
    }
}
