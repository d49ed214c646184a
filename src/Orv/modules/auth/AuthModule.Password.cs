using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Auth;

public partial class AuthModule
{
    public const int PasswordResetCodeLength = 4;

    /// <summary>Wrong codes tried for one address before its code is voided.</summary>
    public const int MaxPasswordResetAttempts = 5;

    // A 4-character code is guessed in a few thousand tries, so each code only gets a few. Kept
    // in memory: only addresses that hold a code are counted, and a new code starts afresh. Keyed
    // the way storage matches addresses, so spelling one differently does not buy more tries.
    private readonly Dictionary<string, int> _wrongResetCodes = [];

    protected virtual void HandlePasswordResetRequest(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var database = Database;
        if (database == null)
        {
            message.Respond(StorageUnavailableMessage, ResponseStatus.Error);
            return;
        }

        IAccountData? account = null;
        database.GetAccountByEmail(message.AsString(), found => account = found);
        if (account == null)
        {
            message.Respond("No such e-mail in the system", ResponseStatus.Unauthorized);
            return;
        }

        var code = Orv.Helper.CreateRandomString(PasswordResetCodeLength);
        _wrongResetCodes.Remove(ResetAttemptsKey(account.Email));
        var email = account.Email;

        // The code goes out only once it is stored for good, so a mailed code always works.
        database.SavePasswordResetCode(account, code, () =>
        {
            if (SendMail(email, "Password Reset Code", PasswordResetCode, code))
                message.Respond(ResponseStatus.Success);
            else
                message.Respond("Couldn't send an activation code to your e-mail", ResponseStatus.Default);
        });
    }

    protected virtual void HandlePasswordChange(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var data = new Dictionary<string, string>().FromBytes(message.AsBytes());
        if (!data.TryGetValue("code", out var code) || !data.TryGetValue("password", out var password)
            || !data.TryGetValue("email", out var email))
        {
            message.Respond("Invalid request", ResponseStatus.Unauthorized);
            return;
        }

        var database = Database;
        if (database == null)
        {
            message.Respond(StorageUnavailableMessage, ResponseStatus.Error);
            return;
        }

        IPasswordResetData? reset = null;
        database.GetPasswordResetData(email, found => reset = found);
        if (reset == null || string.IsNullOrEmpty(reset.Code))
        {
            message.Respond("Invalid code provided", ResponseStatus.Unauthorized);
            return;
        }

        IAccountData? account = null;
        database.GetAccountByEmail(email, found => account = found);
        if (reset.Code != code)
        {
            CountWrongResetCode(ResetAttemptsKey(reset.Email), account);
            message.Respond("Invalid code provided", ResponseStatus.Unauthorized);
            return;
        }

        if (account == null)
        {
            message.Respond("Invalid code provided", ResponseStatus.Unauthorized);
            return;
        }

        // A code is good for one change.
        database.SavePasswordResetCode(account, null, () => { });
        _wrongResetCodes.Remove(ResetAttemptsKey(reset.Email));
        account.Password = Orv.Security.CreateHash(password);
        database.UpdateAccount(account, () => message.Respond(ResponseStatus.Success));
    }

    private static string ResetAttemptsKey(string email) => email.Trim().ToLowerInvariant();

    private void CountWrongResetCode(string email, IAccountData? account)
    {
        var wrong = _wrongResetCodes.GetValueOrDefault(email) + 1;
        if (wrong < MaxPasswordResetAttempts || account == null)
        {
            _wrongResetCodes[email] = wrong;
            return;
        }

        Logger.Warn($"{MaxPasswordResetAttempts} wrong password reset codes for {email}; the code is voided");
        Database?.SavePasswordResetCode(account, null, () => { });
        _wrongResetCodes.Remove(email);
    }
}
