using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>
/// Work away from the main thread and the way back to it: slow work (a key pair, a durable write)
/// runs on the thread pool, and its result is handed to the main thread through the timer's queue,
/// in the order the results were handed over.
/// </summary>
public sealed class OrvConcurrency
{
    /// <summary>Where <see cref="RunInThread"/> runs its work: the thread pool unless replaced (tests run it at once).</summary>
    public Action<Action> WorkRunner { get; set; } = RunOnThreadPool;

    public static void RunOnThreadPool(Action work) => _ = Task.Run(work);

    /// <summary>Runs <paramref name="work"/> through <see cref="WorkRunner"/>; an error it raises is logged.</summary>
    public void RunInThread(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        WorkRunner(() =>
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Logs.Error($"Work on a worker thread failed: {ex}");
            }
        });
    }

    /// <summary>Queues <paramref name="action"/> for the main thread's next frame; from any thread.</summary>
    public void RunInMainThread(Action action) => BTimer.ExecuteOnMainThread(action);
}
