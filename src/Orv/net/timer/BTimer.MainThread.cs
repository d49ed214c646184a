using HexKnockout.Engine;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Net;

public sealed partial class BTimer
{
    // Shared by every thread that hands work over and by the per-frame drain.
    private static readonly object _mainThreadLock = new();
    private static List<Action> _mainThreadActions = new();
    private static List<Action> _runningActions = new();
    private static volatile int _queuedCount;

    /// <summary>
    /// Queues <paramref name="action"/> to run on the main thread during the next frame; callable
    /// from any thread. It wakes a sleeping headless loop so the action runs without a frame's delay.
    /// </summary>
    public static void ExecuteOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_mainThreadLock)
        {
            _mainThreadActions.Add(action);
            _queuedCount = _mainThreadActions.Count;
        }

        // Made here when it can be, so a queue always has a drain.
        if (EngineLoop.IsMainThread)
            GetOrCreate();
        else if (_instance == null)
            Logs.Warn("An action was queued for the main thread before the timer exists; it runs once the timer is made.");
        EngineLoop.Wake();
    }

    /// <summary>
    /// Runs what was queued before this pass, in order, each exactly once. An action queued by a
    /// running action goes into the fresh list and runs in the next frame's pass, so an action that
    /// re-queues itself cannot hold the frame.
    /// </summary>
    private static void DrainMainThreadActions()
    {
        if (_queuedCount == 0)
            return;
        lock (_mainThreadLock)
        {
            (_mainThreadActions, _runningActions) = (_runningActions, _mainThreadActions);
            _queuedCount = 0;
        }

        try
        {
            foreach (var action in _runningActions)
            {
                try
                {
                    action();
                }
                catch (Exception exception)
                {
                    Logs.Error($"A main-thread action failed: {exception}");
                }
            }
        }
        finally
        {
            _runningActions.Clear();
        }
    }

    private static void DropMainThreadActions()
    {
        int dropped;
        lock (_mainThreadLock)
        {
            dropped = _mainThreadActions.Count;
            _mainThreadActions.Clear();
            _queuedCount = 0;
        }

        if (dropped > 0)
            Logs.Warn($"The timer was destroyed with {dropped} main-thread actions still queued; they are dropped.");
    }
}
