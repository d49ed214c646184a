/*
 * Lets a logged-in, non-guest account prove that it receives mail at its address. One handler
 * saves a random code in storage under that address and mails it; the other compares the code a
 * client sends with the saved one and sets the confirmed flag. Both begin with ConfirmingAccount,
 * which answers a refusal itself, so on null they return without a second response.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Auth;

public partial class AuthModule
{
    public const int EmailConfirmationCodeLength = 6;

    protected virtual void HandleRequestEmailConfirmCode(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var account = ConfirmingAccount(message);
        if (account == null)
            return;

        var database = Database;
        if (database == null)
        {
            message.Respond(StorageUnavailableMessage, ResponseStatus.Error);
            return;
        }

        var code = Orv.Helper.CreateRandomString(EmailConfirmationCodeLength);
        var email = account.Email;
        // Mailing waits for the save callback, so no code goes out before storage holds it. The
        // address is taken into a local first, so the code is saved and mailed under the same one.
        database.SaveEmailConfirmationCode(email, code, () =>
        {
            if (SendMail(email, "E-mail confirmation", ActivationForm, code))
                message.Respond(ResponseStatus.Success);
            else
                message.Respond("Couldn't send a confirmation code to your e-mail. Please contact support", ResponseStatus.Default);
        });
    }

    protected virtual void HandleEmailConfirmation(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var account = ConfirmingAccount(message);
        if (account == null)
            return;

        // Repeating a confirmation counts as success and needs neither storage nor a valid code.
        if (account.IsEmailConfirmed)
        {
            message.Respond("Your email is already confirmed", ResponseStatus.Success);
            return;
        }

        var database = Database;
        if (database == null)
        {
            message.Respond(StorageUnavailableMessage, ResponseStatus.Error);
            return;
        }

        var code = message.AsString();
        string? storedCode = null;
        // The result is read right after this call, so the storage must run the callback before
        // returning; a later callback would leave storedCode null and refuse even the right code.
        database.GetEmailConfirmationCode(account.Email, stored => storedCode = stored);
        if (storedCode == null || storedCode != code)
        {
            message.Respond("Invalid activation code", ResponseStatus.Error);
            return;
        }

        // The session's copy may be older than the stored record (a password changed since), so
        // the flag is set on a fresh read and only that is written back.
        account.IsEmailConfirmed = true;
        database.GetAccount(account.Username, stored =>
        {
            // When storage finds no record of that name, the session's copy is written instead.
            var current = stored ?? account;
            current.IsEmailConfirmed = true;
            database.UpdateAccount(current, () =>
            {
                // The answer goes out before the event, because subscribers are invoked directly
                // and an exception from one would otherwise prevent it.
                message.Respond(ResponseStatus.Success);
                TriggerEmailConfirmed(account);
            });
        });
    }

    /// <summary>The registered account of the asking peer, or null once the refusal has been answered.</summary>
    private IAccountData? ConfirmingAccount(IIncommingMessage message)
    {
        var account = message.Peer.GetExtension<IUserExtension>()?.AccountData;
        if (account == null)
        {
            message.Respond("Invalid session", ResponseStatus.Unauthorized);
            return null;
        }

        if (account.IsGuest)
        {
            message.Respond("Guests cannot confirm e-mails", ResponseStatus.Unauthorized);
            return null;
        }

        return account;
    }

    // Without any mailer the code cannot go out, which is answered like a failed hand-over.
    private bool SendMail(string to, string subject, string form, string code)
    {
        if (Mailer == null)
        {
            Logger.Error($"No mailer is set up; cannot send \"{subject}\"");
            return false;
        }

        // A plain replacement rather than string.Format, so a form may hold other braces, such as
        // those of a style sheet.
        return Mailer.SendMail(to, subject, form.Replace("{0}", code, StringComparison.Ordinal));
    }
}
