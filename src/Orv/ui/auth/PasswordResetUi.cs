/*
 * Resets a password in two independent steps: one click mails a code to the typed address, the
 * other sends the code with the new password. Both check the form first and then keep a loading
 * promise open until the auth client answers. After a successful change the RestoreLoginForm event
 * brings the log-in window back and this one closes.
 */
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Modules.Auth;

namespace HexKnockout.Framework.Ui;

/// <summary>The password-reset window: a code mailed to the account's address, then a new password with that code.</summary>
public class PasswordResetUi : OrvUiBehaviour
{
    public const string InvalidEmail = "Invalid e-mail address provided";

    public InputField? Email { get; set; }

    public InputField? ResetCode { get; set; }

    public InputField? Password { get; set; }

    public InputField? PasswordRepeat { get; set; }

    public Button? SendCodeButton { get; set; }

    public Button? ResetButton { get; set; }

    public virtual void OnSendCodeClick()
    {
        var email = TypedEmail();
        if (!LooksLikeEmail(email))
        {
            FireDialog(DialogBoxData.CreateError(InvalidEmail));
            return;
        }

        var loading = FireLoading("Requesting reset code");
        Client.Auth.RequestPasswordReset(email, (isSuccessful, error) =>
        {
            // Finished before the dialog is fired, on success and failure alike, so no loading
            // line is left behind.
            loading.Finish(null);
            FireDialog(isSuccessful
                ? DialogBoxData.CreateInfo("Reset code has been sent to the provided e-mail address.")
                : DialogBoxData.CreateError(error ?? "Unknown error"));
        });
    }

    public virtual void OnResetClick()
    {
        var password = Password?.Text ?? string.Empty;
        var code = ResetCode?.Text ?? string.Empty;
        var email = TypedEmail();
        // Only the first failing check is reported, in this order. A repeated password "ab" with
        // no code gives "Password is too short", not "Invalid code".
        var complaint =
            password != (PasswordRepeat?.Text ?? string.Empty) ? "Passwords do not match"
            : password.Length < 3 ? "Password is too short"
            : code.Length == 0 ? "Invalid code"
            : !LooksLikeEmail(email) ? InvalidEmail
            : null;
        if (complaint != null)
        {
            FireDialog(DialogBoxData.CreateError(complaint));
            return;
        }

        var loading = FireLoading("Changing a password");
        var data = new PasswordChangeData { Email = email, Code = code, NewPassword = password };
        Client.Auth.ChangePassword(data, (isSuccessful, error) =>
        {
            loading.Finish(null);
            if (!isSuccessful)
            {
                FireDialog(DialogBoxData.CreateError(error ?? "Unknown error"));
                return;
            }

            FireDialog(DialogBoxData.CreateInfo("Password changed successfully"));
            // The null user name keeps what the log-in form already holds. AuthUiController
            // answers the event by showing that form.
            Events.Fire(Orv.EventNames.RestoreLoginForm, new LoginFormData(null, string.Empty));
            Hide();
        });
    }

    /// <summary>
    /// Only these two are looked up by name. The repeat and code fields must be assigned, or they
    /// read as empty and OnResetClick refuses the form.
    /// </summary>
    protected override void Awake()
    {
        Email ??= FindChild<InputField>("Email");
        Password ??= FindChild<InputField>("Password");
    }

    protected override void OnEnable() => BringToFront();

    /// <summary>
    /// A rough check only: "a@b" passes, while "a@" is too short and "abc" lacks the sign. Whether
    /// the address exists is left to the server.
    /// </summary>
    private static bool LooksLikeEmail(string email) => email.Length > 2 && email.Contains('@', StringComparison.Ordinal);

    /// <summary>
    /// Both steps use this form of the address, so differences in case or outer spaces between them
    /// do not matter: " A@B " becomes "a@b".
    /// </summary>
    private string TypedEmail() => (Email?.Text ?? string.Empty).ToLowerInvariant().Trim();
}
