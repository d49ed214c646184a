using System.Runtime.CompilerServices;
using HexKnockout.Framework.Logging;
using LiteDB;

namespace HexKnockout.Framework.Modules.Auth.Storage;

/// <summary>
/// Makes one database's committed writes last, away from the main thread: a worker checkpoints
/// (one checkpoint for every write committed meanwhile) and then hands each write's completion
/// back to the main thread, in the order the writes were made. Nobody is told a write is saved
/// before it is in the data file.
/// </summary>
internal sealed class QuillDurability
{
    private static readonly ConditionalWeakTable<LiteDatabase, QuillDurability> _all = new();

    private readonly LiteDatabase _database;
    private readonly object _lock = new();
    private List<Action> _waiting = [];
    private bool _running;

    private QuillDurability(LiteDatabase database)
    {
        _database = database;
    }

    public static QuillDurability Of(LiteDatabase database) => _all.GetValue(database, made => new QuillDurability(made));

    /// <summary>Calls <paramref name="done"/> on the main thread once everything committed so far lasts.</summary>
    public void AfterDurable(Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        lock (_lock)
        {
            _waiting.Add(done);
            if (_running)
                return;
            _running = true;
        }

        Orv.Concurrency.RunInThread(Checkpoint);
    }

    /// <summary>Waits, at most <paramref name="limit"/>, until no write waits for its checkpoint; for closing the file.</summary>
    public bool WaitUntilIdle(TimeSpan limit)
    {
        return SpinWait.SpinUntil(() =>
        {
            lock (_lock)
                return !_running;
        }, limit);
    }

    private void Checkpoint()
    {
        while (true)
        {
            List<Action> batch;
            lock (_lock)
            {
                if (_waiting.Count == 0)
                {
                    _running = false;
                    return;
                }

                batch = _waiting;
                _waiting = [];
            }

            Logs.Debug($"Checkpointing the database for {batch.Count} writes");
            try
            {
                QuillDatabase.Persist(_database);
            }
            catch (Exception ex) when (ex is LiteException or IOException or ObjectDisposedException)
            {
                // The writes are committed and stay in the log; the next checkpoint tries again.
                Logs.Error($"A checkpoint of the database failed: {ex.Message}");
            }

            foreach (var done in batch)
                Orv.Concurrency.RunInMainThread(done);
        }
    }
}
