using LiteDB;

namespace HexKnockout.Framework.Modules.Auth.Storage;

/// <summary>
/// <see cref="IAuthDatabase"/> on the document database: the collections "accounts", "resets"
/// and "emailConf", each with unique indexes that ignore letter case and surrounding whitespace.
/// </summary>
public sealed class AuthDbQuill : IAuthDatabase
{
    public const string AccountsCollection = "accounts";
    public const string ResetsCollection = "resets";
    public const string EmailConfirmationsCollection = "emailConf";

    // Queries use the indexes' own expressions so that they match exactly what the indexes compare.
    private const string NameKey = "LOWER(TRIM($._id))";
    private const string EmailKey = "LOWER(TRIM($.Email))";
    private const string TokenKey = "$.Token";

    private readonly LiteDatabase _database;
    private readonly ILiteCollection<AccountDataQuill> _accounts;
    private readonly ILiteCollection<PasswordResetDataQuill> _resets;
    private readonly ILiteCollection<EmailConfirmationDataQuill> _emailConfirmations;

    /// <summary>Prepares the collections and indexes of <paramref name="database"/>, made with <see cref="CreateMapper"/>.</summary>
    public AuthDbQuill(LiteDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        _database = database;
        _accounts = database.GetCollection<AccountDataQuill>(AccountsCollection);
        _resets = database.GetCollection<PasswordResetDataQuill>(ResetsCollection);
        _emailConfirmations = database.GetCollection<EmailConfirmationDataQuill>(EmailConfirmationsCollection);

        _accounts.EnsureIndex("Username", NameKey, unique: true);
        _accounts.EnsureIndex("Email", EmailKey, unique: true);

        // A token log-in would read every account otherwise. The index compares without letter
        // case like every index here, so the match is made exact after the look-up.
        _accounts.EnsureIndex("Token", TokenKey, unique: false);
        _resets.EnsureIndex("Email", EmailKey, unique: true);
        _emailConfirmations.EnsureIndex("Email", EmailKey, unique: true);
        QuillDatabase.Persist(database);
    }

    /// <summary>The document mapping of the account records: the user name is the identity.</summary>
    public static BsonMapper CreateMapper()
    {
        // Values are stored as given: the indexes do the trimming, and an empty token stays empty.
        var mapper = new BsonMapper { EmptyStringToNull = false, TrimWhitespace = false };
        mapper.Entity<AccountDataQuill>().Id(account => account.Username, autoId: false);
        return mapper;
    }

    public IAccountData CreateAccountObject() => new AccountDataQuill();

    public void GetAccount(string username, Action<IAccountData?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(string.IsNullOrWhiteSpace(username) ? null : _accounts.FindOne(ByKey(NameKey, username)));
    }

    public void GetAccountByToken(string token, Action<IAccountData?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);

        // Accounts without a token hold an empty one; an empty token must not log into them.
        callback(string.IsNullOrEmpty(token)
            ? null
            : _accounts.Find(Query.EQ(TokenKey, token)).FirstOrDefault(account => string.Equals(account.Token, token, StringComparison.Ordinal)));
    }

    public void GetAccountByEmail(string email, Action<IAccountData?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(string.IsNullOrWhiteSpace(email) ? null : _accounts.FindOne(ByKey(EmailKey, email)));
    }

    public void SavePasswordResetCode(IAccountData account, string? code, Action doneCallback)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(doneCallback);
        Write(() =>
        {
            _resets.DeleteMany(ByKey(EmailKey, account.Email));
            _resets.Insert(new PasswordResetDataQuill { Email = account.Email, Code = code });
        }, doneCallback);
    }

    public void GetPasswordResetData(string email, Action<IPasswordResetData?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(string.IsNullOrWhiteSpace(email) ? null : _resets.FindOne(ByKey(EmailKey, email)));
    }

    public void SaveEmailConfirmationCode(string email, string code, Action doneCallback)
    {
        ArgumentNullException.ThrowIfNull(email);
        ArgumentNullException.ThrowIfNull(doneCallback);
        Write(() =>
        {
            _emailConfirmations.DeleteMany(ByKey(EmailKey, email));
            _emailConfirmations.Insert(new EmailConfirmationDataQuill { Email = email, Code = code });
        }, doneCallback);
    }

    public void GetEmailConfirmationCode(string email, Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(string.IsNullOrWhiteSpace(email) ? null : _emailConfirmations.FindOne(ByKey(EmailKey, email))?.Code);
    }

    public void UpdateAccount(IAccountData account, Action doneCallback)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(doneCallback);
        Write(() => _accounts.Update(ToRecord(account)), doneCallback);
    }

    public void InsertNewAccount(IAccountData account, Action doneCallback)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(doneCallback);
        Write(() => _accounts.Insert(ToRecord(account)), doneCallback);
    }

    public void InsertToken(IAccountData account, string token, Action doneCallback)
    {
        ArgumentNullException.ThrowIfNull(account);
        account.Token = token;
        UpdateAccount(account, doneCallback);
    }

    private static BsonExpression ByKey(string keyExpression, string value) =>
        Query.EQ(keyExpression, value.Trim().ToLowerInvariant());

    // Accounts made elsewhere are copied field by field; the usual case, our own record, is stored as it is.
    private static AccountDataQuill ToRecord(IAccountData account) => account as AccountDataQuill ?? new AccountDataQuill
    {
        Username = account.Username,
        Password = account.Password,
        Email = account.Email,
        Token = account.Token,
        IsAdmin = account.IsAdmin,
        IsGuest = account.IsGuest,
        IsEmailConfirmed = account.IsEmailConfirmed,
        Properties = account.Properties,
    };

    private void Write(Action write, Action done) => QuillDatabase.Write(_database, write, done);
}
