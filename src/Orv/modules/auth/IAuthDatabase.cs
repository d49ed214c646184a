namespace HexKnockout.Framework.Modules.Auth;

/// <summary>
/// Storage of accounts, password-reset codes and e-mail confirmation codes. Every operation
/// completes, callback included, before it returns; writes that fail raise <see cref="StorageException"/>.
/// </summary>
public interface IAuthDatabase
{
    /// <summary>A new, unsaved account: every string and the map empty, every flag false.</summary>
    IAccountData CreateAccountObject();

    void GetAccount(string username, Action<IAccountData?> callback);

    /// <summary>An empty token matches no account.</summary>
    void GetAccountByToken(string token, Action<IAccountData?> callback);

    void GetAccountByEmail(string email, Action<IAccountData?> callback);

    /// <summary>Replaces the reset record of the account's address; a null code marks the reset as used.</summary>
    void SavePasswordResetCode(IAccountData account, string? code, Action doneCallback);

    void GetPasswordResetData(string email, Action<IPasswordResetData?> callback);

    void SaveEmailConfirmationCode(string email, string code, Action doneCallback);

    void GetEmailConfirmationCode(string email, Action<string?> callback);

    void UpdateAccount(IAccountData account, Action doneCallback);

    /// <summary>Fails with <see cref="StorageException"/> when the name or the e-mail address is taken.</summary>
    void InsertNewAccount(IAccountData account, Action doneCallback);

    void InsertToken(IAccountData account, string token, Action doneCallback);
}
