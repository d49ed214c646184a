/*
 * Runs the LiteDB profile storage against a real database file in a temporary folder that belongs
 * to each test. Profiles are written with UpdateProfile and read back with RestoreProfile, or
 * damaged records are inserted straight into the collection. The helper Profile starts with 10
 * coins, so any other number after a restore must have come from the file.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Modules.Profiles;
using HexKnockout.Framework.Modules.Profiles.Storage;
using HexKnockout.Framework.Tests.Modules.Auth;
using HexKnockout.Framework.Tests.TestSupport;
using LiteDB;

namespace HexKnockout.Framework.Tests.Modules.Profiles;

public sealed class ProfilesDatabaseQuillTests : FrameworkTest
{
    private readonly TempFolder _folder = new();
    private readonly LiteDatabase _database;
    private readonly ProfilesDatabaseQuill _db;

    public ProfilesDatabaseQuillTests()
    {
        _database = QuillDatabase.Open(_folder.File(QuillFactory.ProfilesDatabaseFile), new BsonMapper());
        _db = new ProfilesDatabaseQuill(_database);
    }

    public override void Dispose()
    {
        // The open database holds its file in the folder, so it has to be closed before the folder
        // is removed.
        _database.Dispose();
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Restoring a name with no record writes one from the profile's current values. The callback
    /// has run by the time RestoreProfile returns, as no engine step comes between.
    /// </summary>
    [Fact]
    public void AFirstRestoreStoresTheDefaultsAndLeavesThemInPlace()
    {
        var profile = Profile("Ann");
        var called = false;

        _db.RestoreProfile(profile, () => called = true);

        Assert.True(called);
        Assert.Equal(10, Coins(profile));
        var stored = Assert.Single(_database.GetCollection<ProfileDataQuill>(ProfilesDatabaseQuill.ProfilesCollection).FindAll());
        Assert.Equal("Ann", stored.Username);
        Assert.Equal(profile.ToBytes(), stored.Data);
        Assert.NotNull(stored.Id);
    }

    [Fact]
    public void AnUpdatedProfileIsRestoredIntoAFreshOne()
    {
        var profile = Profile("Ann");
        profile.GetProperty<ObservableInt>(777)!.Set(55);
        var called = false;

        _db.UpdateProfile(profile, () => called = true);
        var restored = Profile("Ann");
        // The restore happens before the engine step, so the data must be readable as soon as
        // UpdateProfile returns; only the callback is given the step to arrive.
        _db.RestoreProfile(restored, () => { });
        EngineLoop.Step(0.02f);

        Assert.True(called);
        Assert.Equal(55, Coins(restored));
    }

    /// <summary>
    /// Asking for ann when Ann is stored throws instead of filling the profile or adding a second
    /// record: the coins stay at 10 and the count at 1.
    /// </summary>
    [Fact]
    public void ANameInAnotherLetterCaseNeverReadsTheProfile()
    {
        var stored = Profile("Ann");
        stored.GetProperty<ObservableInt>(777)!.Set(1);
        _db.UpdateProfile(stored, () => { });

        var other = Profile("ann");

        Assert.Throws<StorageException>(() => _db.RestoreProfile(other, () => { }));
        Assert.Equal(10, Coins(other));
        Assert.Equal(1, _database.GetCollection(ProfilesDatabaseQuill.ProfilesCollection).Count());
    }

    /// <summary>
    /// The first case promises four value bytes and has one, the third ends inside the count. The
    /// second is framed correctly but gives the int 777 only two bytes, so the failure comes from
    /// the property and not from the profile reader. All must surface as StorageException naming
    /// the user.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 1, 3, 9, 0, 0, 0, 4, 0 })]
    [InlineData(new byte[] { 0, 0, 0, 1, 3, 9, 0, 0, 0, 2, 0, 1 })]
    [InlineData(new byte[] { 0, 0 })]
    public void UndecodableStoredBytesAreAStorageError(byte[] damaged)
    {
        _database.GetCollection<ProfileDataQuill>(ProfilesDatabaseQuill.ProfilesCollection)
            .Insert(new ProfileDataQuill { Username = "Ann", Data = damaged });
        var called = false;

        var error = Assert.Throws<StorageException>(() => _db.RestoreProfile(Profile("Ann"), () => called = true));

        Assert.Contains("Ann", error.Message);
        Assert.False(called);
    }

    [Fact]
    public void ASavedProfileIsInTheDataFileOnceTheSaveIsReportedDone()
    {
        var profile = Profile("Ann");
        profile.GetProperty<ObservableInt>(777)!.Set(99);
        var saved = false;
        _db.UpdateProfile(profile, () => saved = true);
        EngineLoop.Step(0.02f);
        Assert.True(saved);

        // What a restarted process would find if this one were killed now: the data file alone,
        // with nothing flushed or closed on the way out.
        var copy = _folder.File("copy.db");
        // The database still has the file open, so the copy must share both reading and writing.
        // Only this one file is copied; a save held elsewhere would be lost and 99 would not come
        // back.
        using (var source = new FileStream(_folder.File(QuillFactory.ProfilesDatabaseFile), FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var target = File.Create(copy))
            source.CopyTo(target);

        using var reopened = QuillDatabase.Open(copy, new BsonMapper());
        var restored = Profile("Ann");
        new ProfilesDatabaseQuill(reopened).RestoreProfile(restored, () => { });
        Assert.Equal(99, Coins(restored));
    }

    private static ObservableServerProfile Profile(string username) => new(username)
    {
        new ObservableInt(777, 10),
        new ObservableString(778, "Carrot"),
    };

    private static int Coins(ObservableProfile profile) => profile.GetProperty<ObservableInt>(777)!.Value;
}
