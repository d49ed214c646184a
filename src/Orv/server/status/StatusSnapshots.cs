using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>
/// Hands the status server's threads a <see cref="MasterStatus"/> taken on the main thread: a
/// request queues the copy through the timer's hand-over queue and waits for it. Requests that
/// arrive while one copy is on its way share it.
/// </summary>
internal sealed class StatusSnapshots
{
    private readonly Func<MasterStatus> _take;
    private readonly object _lock = new();
    private TaskCompletionSource<MasterStatus>? _pending;
    private bool _closed;

    public StatusSnapshots(Func<MasterStatus> take)
    {
        _take = take;
    }

    /// <summary>The next copy; from any thread. It fails with <see cref="OperationCanceledException"/> once <see cref="Close"/> ran.</summary>
    public Task<MasterStatus> NextAsync()
    {
        Task<MasterStatus> task;
        lock (_lock)
        {
            if (_closed)
                return Task.FromCanceled<MasterStatus>(new CancellationToken(true));
            if (_pending != null)
                return _pending.Task;
            _pending = new TaskCompletionSource<MasterStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
            task = _pending.Task;
        }

        BTimer.ExecuteOnMainThread(TakeOnMainThread);
        return task;
    }

    /// <summary>Cancels the copy on its way, so no request waits for a main thread that is stopping the server.</summary>
    public void Close()
    {
        TaskCompletionSource<MasterStatus>? pending;
        lock (_lock)
        {
            _closed = true;
            pending = _pending;
            _pending = null;
        }

        pending?.TrySetCanceled();
    }

    private void TakeOnMainThread()
    {
        TaskCompletionSource<MasterStatus>? pending;
        lock (_lock)
        {
            pending = _pending;
            _pending = null;
        }

        if (pending == null)
            return;
        try
        {
            pending.TrySetResult(_take());
        }
        catch (Exception e)
        {
            // Reported to the waiting request, which answers 500 and logs it.
            pending.TrySetException(e);
        }
    }
}
