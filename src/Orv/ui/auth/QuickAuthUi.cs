/*
 * Offers log-in, registration and guest play to a player who is not logged in, and hides itself
 * after a log-in. Start finds the two windows and subscribes to LoggedIn of the auth client. The
 * button handlers open a window or start the guest log-in; hiding is left to OnLoggedIn, which
 * OnDestroy detaches again.
 */
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Ui;

/// <summary>The small entry panel of the account screens: log in, register, or play as a guest.</summary>
public class QuickAuthUi : OrvUiBehaviour
{
    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(QuickAuthUi));

    private bool _subscribed;

    public LoginUi? LoginWindow { get; set; }

    public RegisterUi? RegisterWindow { get; set; }

    public bool DeactivateOnLogIn { get; set; } = true;

    public virtual void OnLoginClick()
    {
        if (!Client.Auth.IsLoggedIn)
            LoginWindow?.Show();
    }

    public virtual void OnRegisterClick()
    {
        if (!Client.Auth.IsLoggedIn)
            RegisterWindow?.Show();
    }

    public virtual void OnGuestClick()
    {
        var loading = FireLoading("Logging in");
        Client.Auth.LogInAsGuest((account, error) =>
        {
            loading.Finish(null);
            if (account != null)
                return;
            var text = error ?? "Unknown error";
            FireDialog(DialogBoxData.CreateError(text));
            _logger.Error(text);
        });
    }

    protected override void Start()
    {
        var root = Transform.Root.GameObject;
        // A window assigned before Start is kept; otherwise the search runs from the root and
        // includes inactive objects, because a closed window is one.
        LoginWindow ??= root.GetComponentInChildren<LoginUi>(includeInactive: true);
        RegisterWindow ??= root.GetComponentInChildren<RegisterUi>(includeInactive: true);
        _subscribed = true;
        Client.Auth.LoggedIn += OnLoggedIn;
        // A log-in that came before the subscription would otherwise be missed and leave the panel
        // open.
        if (Client.Auth.IsLoggedIn)
            OnLoggedIn();
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
            Client.Auth.LoggedIn -= OnLoggedIn;
    }

    private void OnLoggedIn()
    {
        if (DeactivateOnLogIn)
            Hide();
    }
}
