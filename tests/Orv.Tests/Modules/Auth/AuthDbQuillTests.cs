/*
 * Checks account storage against a real database file in a temporary folder, opened afresh for
 * each test. Names and e-mail addresses match regardless of letter case and surrounding spaces,
 * while tokens match only exactly. The storage answers through callbacks, which Insert and Account
 * turn into plain calls; that works because the callbacks have run by the time the storage method
 * returns. The last test moves the work to the thread pool instead and waits for its callback by
 * stepping the engine.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;
using LiteDB;

namespace HexKnockout.Framework.Tests.Modules.Auth;

public sealed class AuthDbQuillTests : FrameworkTest
{
    private readonly TempFolder _folder = new();
    private readonly LiteDatabase _database;
    private readonly AuthDbQuill _db;

    public AuthDbQuillTests()
    {
        _database = QuillDatabase.Open(_folder.File("auth.db"), AuthDbQuill.CreateMapper());
        _db = new AuthDbQuill(_database);
    }

    public override void Dispose()
    {
        // Closed before the folder is removed, as an open file can block its deletion.
        _database.Dispose();
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Returns the object that was handed to the storage, so that a test can change it and save it
    /// again. A refused insert throws straight through to the caller.
    /// </summary>
    private IAccountData Insert(string username, string email)
    {
        var account = _db.CreateAccountObject();
        account.Username = username;
        account.Email = email;
        account.Password = "hash";
        _db.InsertNewAccount(account, () => { });
        return account;
    }

    /// <summary>
    /// The flag separates a lookup that answered null from one that never answered, which would
    /// otherwise look the same.
    /// </summary>
    private IAccountData? Account(Action<string, Action<IAccountData?>> lookup, string key)
    {
        IAccountData? found = null;
        var called = false;
        lookup(key, account =>
        {
            found = account;
            called = true;
        });
        Assert.True(called);
        return found;
    }

    [Theory]
    [InlineData("Alice")]
    [InlineData("ALICE")]
    [InlineData("alice")]
    [InlineData("  alice ")]
    public void ANameIsFoundInAnyLetterCaseAndWithSurroundingSpaces(string lookup)
    {
        Insert("Alice", "alice@example.com");

        var found = Account(_db.GetAccount, lookup);

        // The name comes back as it was entered, so ignoring letter case in a lookup does not
        // alter what is stored.
        Assert.Equal("Alice", found?.Username);
    }

    /// <summary>
    /// Each row clashes in one field only: the first two repeat the name with a free address, the
    /// last two repeat the address under a new name.
    /// </summary>
    [Theory]
    [InlineData("alice", "other@example.com")]
    [InlineData("ALICE ", "other@example.com")]
    [InlineData("Bob", "ALICE@example.com")]
    [InlineData("Bob", " alice@example.com")]
    public void ANameOrAddressDifferingOnlyInCaseOrSpacesIsRefused(string username, string email)
    {
        Insert("Alice", "alice@example.com");

        Assert.Throws<StorageException>(() => Insert(username, email));

        // In the rows with Bob, this shows that an insert refused for its address leaves no
        // half-made account behind.
        Assert.Null(Account(_db.GetAccount, "Bob"));
    }

    [Fact]
    public void AnAddressIsFoundWhenGivenWithCapitalLetters()
    {
        Insert("Alice", "alice@example.com");

        Assert.Equal("Alice", Account(_db.GetAccountByEmail, "Alice@Example.COM")?.Username);
        Assert.Null(Account(_db.GetAccountByEmail, "bob@example.com"));
    }

    [Fact]
    public void AnEmptyTokenMatchesNoAccountAndASetTokenMatchesItsAccount()
    {
        var alice = Insert("Alice", "alice@example.com");
        Insert("Bob", "bob@example.com");

        // Neither account has a token yet, so a lookup that treated empty as equal to unset would
        // return one of them.
        Assert.Null(Account(_db.GetAccountByToken, ""));
        Assert.Null(Account(_db.GetAccountByToken, null!));

        _db.InsertToken(alice, "t0k3n", () => { });

        Assert.Equal("Alice", Account(_db.GetAccountByToken, "t0k3n")?.Username);
        Assert.Equal("t0k3n", Account(_db.GetAccount, "alice")?.Token);
    }

    /// <summary>
    /// Both stored tokens differ only in letter case. Each finds its own account, a third spelling
    /// finds none, and a leading space is not trimmed as it would be for a name.
    /// </summary>
    [Theory]
    [InlineData("AbCdEf", "Alice")]
    [InlineData("abcdef", "Bob")]
    [InlineData("ABCDEF", null)]
    [InlineData(" AbCdEf", null)]
    public void ATokenMatchesOnlyExactlyEvenWhenAnotherDiffersInLetterCaseOnly(string given, string? owner)
    {
        _db.InsertToken(Insert("Alice", "alice@example.com"), "AbCdEf", () => { });
        _db.InsertToken(Insert("Bob", "bob@example.com"), "abcdef", () => { });

        Assert.Equal(owner, Account(_db.GetAccountByToken, given)?.Username);
    }

    [Fact]
    public void UpdateStoresTheAccountsCurrentValues()
    {
        var alice = Insert("Alice", "alice@example.com");
        // These changes live only in the object in hand until UpdateAccount writes them.
        alice.IsEmailConfirmed = true;
        alice.Properties["colour"] = "red";

        _db.UpdateAccount(alice, () => { });

        var stored = Account(_db.GetAccount, "Alice")!;
        Assert.True(stored.IsEmailConfirmed);
        Assert.Equal("red", stored.Properties["colour"]);
        // A different object shows that the values were read back from storage and are not just
        // the ones set above.
        Assert.NotSame(alice, stored);
    }

    [Fact]
    public void SavingAResetCodeTwiceLeavesOneRecordWithTheSecondCode()
    {
        var alice = Insert("Alice", "alice@example.com");

        _db.SavePasswordResetCode(alice, "1111", () => { });
        _db.SavePasswordResetCode(alice, "2222", () => { });

        // Counting the records catches a second save that adds one beside the first, which the
        // lookup alone could miss.
        Assert.Equal(1, _database.GetCollection(AuthDbQuill.ResetsCollection).Count());
        IPasswordResetData? reset = null;
        _db.GetPasswordResetData("ALICE@example.com", r => reset = r);
        Assert.Equal("2222", reset?.Code);
    }

    [Fact]
    public void AResetSavedWithoutACodeIsARecordWithAnEmptyCode()
    {
        var alice = Insert("Alice", "alice@example.com");
        _db.SavePasswordResetCode(alice, "1111", () => { });

        // A null code replaces "1111" but keeps the record, so a caller that finds a record must
        // still check that its code is not empty.
        _db.SavePasswordResetCode(alice, null, () => { });

        IPasswordResetData? reset = null;
        _db.GetPasswordResetData("alice@example.com", r => reset = r);
        Assert.NotNull(reset);
        Assert.True(string.IsNullOrEmpty(reset.Code));
    }

    [Fact]
    public void AConfirmationCodeReplacesTheEarlierOneAndAnUnknownAddressHasNone()
    {
        // The starting text is not null, so a null afterwards can only have come from the
        // callback.
        string? code = "not called";
        _db.GetEmailConfirmationCode("alice@example.com", c => code = c);
        Assert.Null(code);

        _db.SaveEmailConfirmationCode("alice@example.com", "abc123", () => { });
        _db.SaveEmailConfirmationCode("alice@example.com", "def456", () => { });

        _db.GetEmailConfirmationCode("alice@example.com", c => code = c);
        Assert.Equal("def456", code);
        Assert.Equal(1, _database.GetCollection(AuthDbQuill.EmailConfirmationsCollection).Count());
    }

    [Fact]
    public void AWriteIsReportedDoneOnTheMainThreadOnlyOnceItIsInTheDataFile()
    {
        // Sends the storage work to other threads, so the completion callback has to find its way
        // back to the main thread.
        Orv.Concurrency.WorkRunner = OrvConcurrency.RunOnThreadPool;
        // The value is discarded; only the access matters, made on the main thread before the
        // write starts.
        _ = BTimer.Instance;
        var account = _db.CreateAccountObject();
        account.Username = "Alice";
        account.Email = "alice@example.com";
        var done = new List<bool>();

        // Records which thread the callback runs on. The list must still be empty right after the
        // call, since no frame has been stepped to deliver it.
        _db.InsertNewAccount(account, () => done.Add(EngineLoop.IsMainThread));
        Assert.Empty(done);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Each step gives the callback a chance to be delivered, and yielding lets the pool thread
        // work. The limit of ten real seconds turns a lost callback into a failed assertion
        // instead of an endless loop.
        while (done.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            EngineLoop.Step(0.02f);
            Thread.Yield();
        }

        // Another reader of the data file alone, as a restarted process would find it if this one
        // died right after telling its client.
        var copy = _folder.File("copy.db");
        // The database still has this file open for writing, so the reader must allow shared
        // writing or the open could fail. LiteDB can keep recent writes in a separate log file,
        // which is not copied, so the account is found below only if it reached the main file.
        using (var source = new FileStream(_folder.File("auth.db"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var target = File.Create(copy))
            source.CopyTo(target);

        Assert.Equal([true], done);
        using var reopened = QuillDatabase.Open(copy, AuthDbQuill.CreateMapper());
        Assert.Equal(1, reopened.GetCollection(AuthDbQuill.AccountsCollection).Count());
    }
}
