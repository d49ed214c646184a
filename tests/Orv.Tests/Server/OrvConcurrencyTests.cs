/*
 * Checks the hand-over from background work to the main thread, using real pool threads. Work
 * started with RunInThread queues callbacks with RunInMainThread, and these run when the test
 * steps the engine. A second piece of work throws, and its exception must end up in the log.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Server;

public sealed class OrvConcurrencyTests : FrameworkTest
{
    public OrvConcurrencyTests()
    {
        // Selects the thread pool for background work, so the callbacks below are queued from
        // another thread.
        Orv.Concurrency.WorkRunner = OrvConcurrency.RunOnThreadPool;
    }

    [Fact]
    public void ConcurrencyHandsResultsToTheMainThreadInOrderAndLogsFailedWork()
    {
        // Touched on the test's own thread before any work starts, so that its first use does not
        // fall to a pool thread.
        _ = BTimer.Instance;
        var order = new List<int>();
        using var handedOver = new ManualResetEventSlim();
        Orv.Concurrency.RunInThread(() =>
        {
            Orv.Concurrency.RunInMainThread(() => order.Add(1));
            Orv.Concurrency.RunInMainThread(() => order.Add(2));
            handedOver.Set();
        });
        Orv.Concurrency.RunInThread(() => throw new InvalidOperationException("failed work"));

        Assert.True(handedOver.Wait(TimeSpan.FromSeconds(5)));
        // Both callbacks are queued by now, but none may run before the engine steps.
        Assert.Empty(order);
        EngineLoop.Step(0.02f);
        // Nothing signals that the failure has been logged, so the test polls for it, for five
        // seconds at most.
        Assert.True(SpinWait.SpinUntil(() => Log.Errors.Count > 0, TimeSpan.FromSeconds(5)));

        Assert.Equal([1, 2], order);
        Assert.Contains("failed work", Assert.Single(Log.Errors).Text);
        Log.Clear();
    }
}
