using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Server;

/// <summary>
/// Work run on workers a few lanes at a time, each lane one item after another, so a burst of
/// costly items takes a few cores and leaves the rest to the sockets and the main thread.
/// </summary>
public sealed class SerialWork
{
    private readonly object _lock = new();
    private readonly Queue<Action> _queue = new();
    private readonly int _lanes;
    private int _running;

    public SerialWork(int lanes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(lanes);
        _lanes = lanes;
    }

    /// <summary>Queues <paramref name="work"/>; a free lane starts on it through <see cref="OrvConcurrency.RunInThread"/>.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_lock)
        {
            _queue.Enqueue(work);
            if (_running >= _lanes)
                return;
            _running++;
        }

        Orv.Concurrency.RunInThread(Drain);
    }

    private void Drain()
    {
        while (true)
        {
            Action work;
            lock (_lock)
            {
                if (_queue.Count == 0)
                {
                    _running--;
                    return;
                }

                work = _queue.Dequeue();
            }

            try
            {
                work();
            }
            catch (Exception ex)
            {
                // One failing item must not stop the lane with the others behind it.
                Logs.Error($"Work on a worker lane failed: {ex}");
            }
        }
    }
}
