/*
 * Sends the typed confirmation code, or requests a new one, through the auth client and reports
 * each outcome in a dialog. A confirmed code closes the window; a failure leaves it open for
 * another try.
 */
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Ui;

/// <summary>The e-mail confirmation window: sends the mailed code, or asks for a new one.</summary>
public class EmailConfirmUi : OrvUiBehaviour
{
    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(EmailConfirmUi));

    public InputField? Code { get; set; }

    public Button? ResendButton { get; set; }

    public virtual void OnConfirmClick()
    {
        // A missing input field is sent as an empty code; nothing is checked here, so the answer
        // decides.
        Client.Auth.ConfirmEmail(Code?.Text ?? string.Empty, (isSuccessful, error) =>
        {
            if (isSuccessful)
            {
                FireDialog(DialogBoxData.CreateInfo("Email confirmed successfully"));
                Hide();
                return;
            }

            var text = "Confirmation failed: " + error;
            FireDialog(DialogBoxData.CreateError(text));
            _logger.Error(text);
        });
    }

    public virtual void OnResendClick()
    {
        // Switched off before the request so that repeated clicks do not send several. It stays
        // off after success and comes back only on failure.
        if (ResendButton != null)
            ResendButton.Interactable = false;
        Client.Auth.RequestEmailConfirmationCode((isSuccessful, error) =>
        {
            if (isSuccessful)
            {
                FireDialog(DialogBoxData.CreateInfo("Confirmation code was sent to your e-mail. It should arrive within few minutes"));
                return;
            }

            var text = "Confirmation code request failed: " + error;
            FireDialog(DialogBoxData.CreateError(text));
            _logger.Error(text);
            if (ResendButton != null)
                ResendButton.Interactable = true;
        });
    }

    protected override void OnEnable() => BringToFront();
}
