using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using LiteDB;

namespace HexKnockout.Framework.Modules.Profiles.Storage;

/// <summary><see cref="IProfilesDatabase"/> on the document database: the collection "profiles", one document per user.</summary>
public sealed class ProfilesDatabaseQuill : IProfilesDatabase
{
    public const string ProfilesCollection = "profiles";

    private readonly LiteDatabase _database;
    private readonly ILiteCollection<ProfileDataQuill> _profiles;

    /// <summary>Prepares the collection and its index of <paramref name="database"/>, however it was opened.</summary>
    public ProfilesDatabaseQuill(LiteDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        _database = database;
        _profiles = database.GetCollection<ProfileDataQuill>(ProfilesCollection);
        _profiles.EnsureIndex(profile => profile.Username, unique: true);
        QuillDatabase.Persist(database);
    }

    /// <exception cref="StorageException">The stored bytes do not decode, or the database failed.</exception>
    public void RestoreProfile(ObservableServerProfile profile, Action doneCallback)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(doneCallback);
        var document = FindOrCreate(profile);
        try
        {
            profile.FromBytes(document.Data ?? []);
        }
        catch (Exception ex) when (ProfileDecoding.IsDecodingError(ex))
        {
            throw new StorageException($"Stored profile of {profile.Username} could not be read: {ex.Message}", ex);
        }

        doneCallback();
    }

    /// <exception cref="StorageException">The database failed.</exception>
    public void UpdateProfile(ObservableServerProfile profile, Action doneCallback)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(doneCallback);
        var document = FindOrCreate(profile);
        document.Data = profile.ToBytes();
        Write(() => _profiles.Update(document), doneCallback);
    }

    private ProfileDataQuill FindOrCreate(ObservableServerProfile profile)
    {
        // The name goes in as a query parameter, never as expression text. The database compares
        // names without regard to letter case, so the match is made exact here: a name in another
        // case never reads someone else's profile (its insert is refused by the unique index,
        // as account names that differ only in case are refused too).
        var username = profile.Username;
        var document = QuillDatabase.Guarded(() => _profiles.Find(Query.EQ(nameof(ProfileDataQuill.Username), username))
            .FirstOrDefault(stored => string.Equals(stored.Username, username, StringComparison.Ordinal)));
        if (document != null)
            return document;

        document = new ProfileDataQuill { Username = profile.Username, Data = profile.ToBytes() };
        Write(() => _profiles.Insert(document), () => { });
        return document;
    }

    private void Write(Action write, Action done) => QuillDatabase.Write(_database, write, done);
}
