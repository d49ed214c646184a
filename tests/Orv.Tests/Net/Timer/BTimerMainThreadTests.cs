/*
 * Checks BTimer.ExecuteOnMainThread, which queues an action from any thread to be run by a later
 * engine frame. The tests queue work, step the engine and compare the labels in _ran, where order
 * and repeats both show. The last test runs the real loop on a thread of its own instead of
 * stepping it.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Net.Timer;

public sealed class BTimerMainThreadTests : TimerTest
{
    private readonly List<string> _ran = new();

    [Fact]
    public void ActionsQueuedFromAnotherThreadRunOnTheMainThreadInQueueOrderNextFrame()
    {
        // The timer is made on this thread first, because work queued from another thread waits
        // until a timer exists.
        _ = BTimer.Instance;
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        OnAnotherThread(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                // A copy per turn: the lambdas would otherwise share i and see its final value, 5.
                var label = $"a{i}";
                BTimer.ExecuteOnMainThread(() =>
                {
                    _ran.Add(label);
                    threads.Add(Environment.CurrentManagedThreadId);
                });
            }
        });
        // The other thread has finished by now, so an empty list shows that queuing alone runs
        // nothing.
        Assert.Empty(_ran);

        EngineLoop.Step(0.01f);

        Assert.Equal(["a0", "a1", "a2", "a3", "a4"], _ran);
        Assert.All(threads, thread => Assert.Equal(mainThread, thread));
    }

    [Fact]
    public void AFailingActionIsLoggedAndEveryOtherActionRunsExactlyOnce()
    {
        var errors = ExpectErrors();
        BTimer.ExecuteOnMainThread(() => _ran.Add("first"));
        BTimer.ExecuteOnMainThread(() => throw new InvalidOperationException("action broke"));
        BTimer.ExecuteOnMainThread(() => _ran.Add("third"));

        // More frames than needed, so an action left in the queue would run again and show up
        // twice.
        EngineLoop.Step(0.01f, 3);
        BTimer.ExecuteOnMainThread(() => _ran.Add("later"));
        EngineLoop.Step(0.01f, 2);

        Assert.Equal(["first", "third", "later"], _ran);
        Assert.Contains("action broke", Assert.Single(errors), StringComparison.Ordinal);
    }

    [Fact]
    public void AnActionQueuedByAnActionRunsOnceInTheNextFrame()
    {
        BTimer.ExecuteOnMainThread(() =>
        {
            _ran.Add("outer");
            BTimer.ExecuteOnMainThread(() => _ran.Add("inner"));
        });

        // If the queue were drained until empty, "inner" would already run in this frame.
        EngineLoop.Step(0.01f);
        Assert.Equal(["outer"], _ran);

        EngineLoop.Step(0.01f, 3);
        Assert.Equal(["outer", "inner"], _ran);
    }

    [Fact]
    public void WorkQueuedBeforeTheTimerExistsWaitsForItAndIsNotLost()
    {
        OnAnotherThread(() => BTimer.ExecuteOnMainThread(() => _ran.Add("early")));
        EngineLoop.Step(0.01f);
        Assert.Empty(_ran);
        // Exactly one line below error level is expected while the work has no timer to run it.
        Assert.Single(Warnings);

        _ = BTimer.Instance;
        EngineLoop.Step(0.01f);

        Assert.Equal(["early"], _ran);
    }

    [Fact]
    public void QueuingWakesTheHeadlessLoopSoTheActionRuns()
    {
        // One frame a second: the queued action is reached because queuing wakes the sleeping loop.
        var firstFrame = new ManualResetEventSlim();
        // Queued before the loop starts, so the event signals that the loop has run its first
        // frame.
        BTimer.ExecuteOnMainThread(firstFrame.Set);
        var loop = new Thread(() => EngineLoop.Run(1));
        loop.Start();
        Assert.True(firstFrame.Wait(TimeSpan.FromSeconds(30)));

        var ranOnLoop = false;
        BTimer.ExecuteOnMainThread(() =>
        {
            ranOnLoop = EngineLoop.IsMainThread;
            // Quitting ends EngineLoop.Run, which lets the Join below return.
            Application.Quit();
        });

        Assert.True(loop.Join(TimeSpan.FromSeconds(30)));
        Assert.True(ranOnLoop);
    }

    /// <summary>
    /// Returns only after the work is done, so callers can check its effects without further
    /// locking.
    /// </summary>
    private static void OnAnotherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
    }
}
