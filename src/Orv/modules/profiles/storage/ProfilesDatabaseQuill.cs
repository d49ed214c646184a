using System.Globalization;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using LiteDB;
using LiteDB.Engine;

namespace HexKnockout.Framework.Modules.Profiles.Storage;

/// <summary><see cref="IProfilesDatabase"/> on the document database: the collection "profiles", one document per user.</summary>
public sealed class ProfilesDatabaseQuill : IProfilesDatabase
{
    public const string ProfilesCollection = "profiles";

    private static readonly Collation ExactCollation = new(CultureInfo.InvariantCulture.LCID, CompareOptions.Ordinal);

    private readonly LiteDatabase _database;
    private readonly ILiteCollection<ProfileDataQuill> _profiles;

    /// <summary>Prepares the collection and its index of <paramref name="database"/>, however it was opened.</summary>
    public ProfilesDatabaseQuill(LiteDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        _database = database;

        // Profiles are kept per name as the account spells it, while the database's usual
        // collation ignores letter case; a file made with that collation is rebuilt once.
        if (database.Collation.SortOptions != CompareOptions.Ordinal)
            database.Rebuild(new RebuildOptions { Collation = ExactCollation });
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
        Write(() => _profiles.Update(document));
        doneCallback();
    }

    private ProfileDataQuill FindOrCreate(ObservableServerProfile profile)
    {
        // The name goes in as a query parameter, never as expression text.
        var document = Guarded(() => _profiles.FindOne(Query.EQ(nameof(ProfileDataQuill.Username), profile.Username)));
        if (document != null)
            return document;

        document = new ProfileDataQuill { Username = profile.Username, Data = profile.ToBytes() };
        Write(() => _profiles.Insert(document));
        return document;
    }

    // One transaction per write, made durable before the caller goes on to tell anyone it is saved.
    private void Write(Action write) => Guarded(() =>
    {
        _database.BeginTrans();
        try
        {
            write();
            _database.Commit();
        }
        catch
        {
            _database.Rollback();
            throw;
        }

        QuillDatabase.Persist(_database);
        return true;
    });

    private static T Guarded<T>(Func<T> operation)
    {
        try
        {
            return operation();
        }
        catch (Exception ex) when (ex is LiteException or IOException)
        {
            throw new StorageException(ex.Message, ex);
        }
    }
}
