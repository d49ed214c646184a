/*
 * Checks the one-second tick of BTimer, its delayed callbacks and its lifetime across scene
 * changes, resets and quitting. The tests subscribe to OnTick, advance game time with
 * EngineLoop.Step and compare the recorded tick numbers. Frame lengths and counts are chosen so
 * the total time shows how many ticks are due.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Net.Timer;

public sealed class BTimerTickTests : TimerTest
{
    private readonly List<long> _ticks = new();

    [Fact]
    public void FirstTickArrivesAfterOneSecondWithValueOne()
    {
        BTimer.Instance.OnTick += _ticks.Add;

        // Nine frames make 0.9 s, just short of a tick. The tenth reaches 1 s, and twenty more
        // reach 3 s, which adds ticks 2 and 3.
        EngineLoop.Step(0.1f, 9);
        Assert.Empty(_ticks);
        Assert.Equal(0, BTimer.CurrentTick);

        EngineLoop.Step(0.1f);
        Assert.Equal([1L], _ticks);
        Assert.Equal(1, BTimer.CurrentTick);

        EngineLoop.Step(0.1f, 20);
        Assert.Equal([1L, 2L, 3L], _ticks);
    }

    [Fact]
    public void TicksCountGameTimeSoTheyPauseWithIt()
    {
        BTimer.Instance.OnTick += _ticks.Add;
        Time.TimeScale = 0f;

        // Five seconds of frames pass, but a time scale of 0 turns them into no game time.
        EngineLoop.Step(0.5f, 10);

        Assert.Empty(_ticks);
    }

    [Fact]
    public void AFailingSubscriberIsLoggedAndTicksGoOn()
    {
        var errors = ExpectErrors();
        var timer = BTimer.Instance;
        // The failing handler is subscribed first, since a plain multicast call would stop at its
        // exception and never reach _ticks.Add. Four half-second frames give two ticks, hence two
        // errors.
        timer.OnTick += _ => throw new InvalidOperationException("subscriber broke");
        timer.OnTick += _ticks.Add;

        EngineLoop.Step(0.5f, 4);

        Assert.Equal([1L, 2L], _ticks);
        Assert.Equal(2, errors.Count);
        Assert.All(errors, error => Assert.Contains("subscriber broke", error, StringComparison.Ordinal));
    }

    [Fact]
    public void TimerLivesOnItsOwnObjectAcrossSceneChanges()
    {
        SceneManager.Register(0, "First", () => { });
        SceneManager.Register(1, "Second", () => { });
        var timer = BTimer.Instance;

        SceneManager.LoadScene(1);
        // The scene changes before these 1.2 s pass, so the single tick shows that the timer
        // survived and still runs.
        EngineLoop.Step(0.6f, 2);

        Assert.Same(timer, BTimer.Instance);
        Assert.Equal("BTimer", timer.GameObject.Name);
        Assert.Equal(1, BTimer.CurrentTick);
        Assert.True(Application.RunInBackground);
    }

    [Fact]
    public void ResetDropsTheTimerAndTheNextOneStartsAtZero()
    {
        var timer = BTimer.Instance;
        // 1.5 s gives one tick and leaves half a second over when the reset comes.
        EngineLoop.Step(0.5f, 3);
        Assert.Equal(1, BTimer.CurrentTick);

        EngineLoop.Reset();

        Assert.Equal(0, BTimer.CurrentTick);
        Assert.True(timer.IsDestroyed);
        Assert.NotSame(timer, BTimer.Instance);
    }

    [Fact]
    public void ATimerMadeWhileTheWorldIsResetIsResetToo()
    {
        // Nothing has asked for the timer yet. The subscriber's OnDestroy does so in the middle of
        // Reset, and the next tick must still be number 1, one second later.
        new GameObject("subscriber").AddComponent<TickSubscriber>();

        EngineLoop.Reset();
        BTimer.Instance.OnTick += _ticks.Add;
        EngineLoop.Step(0.5f, 2);

        Assert.Equal([1L], _ticks);
    }

    [Fact]
    public void AfterSecondsCallsBackOnceAfterThatMuchGameTime()
    {
        var calls = 0;
        BTimer.AfterSeconds(1.5f, () => calls++);

        // Five quarter-second frames make 1.25 s, before the 1.5 s are up. Ten more reach 3.75 s,
        // where a repeating callback would have run twice.
        EngineLoop.Step(0.25f, 5);
        Assert.Equal(0, calls);

        EngineLoop.Step(0.25f, 10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void QuittingRaisesApplicationQuitOnTimerAndRunner()
    {
        var raised = new List<string>();
        BTimer.Instance.ApplicationQuit += () => raised.Add("timer");
        VyUpdateRunner.Instance.ApplicationQuit += () => raised.Add("runner");

        Application.Quit();

        Assert.Equal(["timer", "runner"], raised);
    }

    /// <summary>Unsubscribes on destroy, which reaches for the timer even while the world is torn down.</summary>
    private sealed class TickSubscriber : Behaviour
    {
        /// <summary>
        /// HandleTick was never subscribed, so removing it changes nothing. What matters is the
        /// access to BTimer.Instance during teardown.
        /// </summary>
        protected override void OnDestroy() => BTimer.Instance.OnTick -= HandleTick;

        private static void HandleTick(long tick)
        {
        }
    }
}
