using LiteDB;

namespace HexKnockout.Framework.Modules.Auth.Storage;

/// <summary>Opening the document-database files and making their writes last.</summary>
public static class QuillDatabase
{
    /// <summary>Opens (creating if absent) the database file at <paramref name="path"/>.</summary>
    public static LiteDatabase Open(string path, BsonMapper mapper)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(mapper);
        return new LiteDatabase(new ConnectionString { Filename = path, Connection = ConnectionType.Direct }, mapper);
    }

    /// <summary>
    /// Brings everything committed so far into the data file before the caller answers its client.
    /// </summary>
    /// <remarks>
    /// A commit only queues its pages for a background writer, so a process killed right after it
    /// can lose the write although the client was told it succeeded. The checkpoint waits for that
    /// writer, copies the log into the data file and flushes it.
    /// </remarks>
    public static void Persist(LiteDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        database.Checkpoint();
    }

    /// <summary>
    /// Runs <paramref name="write"/> as one transaction, so a replaced record is never seen half
    /// gone, and calls <paramref name="done"/> on the main thread once it lasts. The commit is made
    /// here, so reads see it at once and a refused write raises here; only the checkpoint that
    /// makes it durable runs on a worker.
    /// </summary>
    /// <exception cref="StorageException">The database failed; the transaction was rolled back.</exception>
    public static void Write(LiteDatabase database, Action write, Action done)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(done);
        Guarded(() =>
        {
            database.BeginTrans();
            try
            {
                write();
                database.Commit();
            }
            catch
            {
                database.Rollback();
                throw;
            }

            return true;
        });
        QuillDurability.Of(database).AfterDurable(done);
    }

    /// <summary>Waits, at most <paramref name="limit"/>, for the writes still on their way to the file.</summary>
    public static bool WaitForWrites(LiteDatabase database, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(database);
        return QuillDurability.Of(database).WaitUntilIdle(limit);
    }

    /// <summary>Runs <paramref name="operation"/> on a database, its failures reported as <see cref="StorageException"/>.</summary>
    public static T Guarded<T>(Func<T> operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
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
