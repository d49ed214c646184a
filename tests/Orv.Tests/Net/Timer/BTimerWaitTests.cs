/*
 * Checks BTimer.WaitUntil and WaitWhile, which ask a condition once per frame and report true when
 * it is met or false on timeout or failure. Results collect in _results, so a second callback
 * would show as an extra entry.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Net.Timer;

public sealed class BTimerWaitTests : TimerTest
{
    private readonly List<bool> _results = new();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AConditionAlreadyMetCallsBackTrueAtOnce(bool until)
    {
        // Returning until itself suits both methods: WaitUntil gets true and WaitWhile gets false,
        // so either is met at once, with no frame stepped.
        Start(until, () => until, 1f);

        Assert.Equal([true], _results);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AConditionNeverMetCallsBackFalseAfterTheTimeout(bool until)
    {
        Start(until, () => !until, 2f);

        // 19 frames make 1.9 s of the 2 s timeout. Two more go past it, with one frame to spare
        // for rounding.
        EngineLoop.Step(0.1f, 19);
        Assert.Empty(_results);

        EngineLoop.Step(0.1f, 2);
        Assert.Equal([false], _results);
    }

    [Fact]
    public void AConditionMetLaterCallsBackTrueOnThatFrame()
    {
        var ready = false;
        BTimer.WaitUntil(() => ready, _results.Add, 5f);
        EngineLoop.Step(0.1f, 10);
        Assert.Empty(_results);

        ready = true;
        EngineLoop.Step(0.1f);

        Assert.Equal([true], _results);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ANonPositiveTimeoutCallsBackFalseWithoutAskingTheCondition(float timeout)
    {
        var asked = 0;
        BTimer.WaitUntil(() => ++asked > 0, _results.Add, timeout);

        Assert.Equal([false], _results);
        Assert.Equal(0, asked);
    }

    [Fact]
    public void TheConditionIsAskedOncePerFrameAndNotAfterTheTimeout()
    {
        var asked = 0;
        BTimer.WaitWhile(() => ++asked > 0, _results.Add, 0.5f);

        EngineLoop.Step(0.1f, 20);

        Assert.Equal([false], _results);
        // 0.5 s holds five frames of 0.1 s, and the immediate first question can add a sixth.
        Assert.InRange(asked, 5, 6);
    }

    [Fact]
    public void AFailingConditionIsLoggedAndCallsBackFalse()
    {
        var errors = ExpectErrors();

        // No frame is stepped, so the exception comes from the first question, asked inside
        // WaitUntil.
        BTimer.WaitUntil(() => throw new InvalidOperationException("condition broke"), _results.Add, 1f);

        Assert.Equal([false], _results);
        Assert.Single(errors);
    }

    private void Start(bool until, Func<bool> condition, float timeout)
    {
        if (until)
            BTimer.WaitUntil(condition, _results.Add, timeout);
        else
            BTimer.WaitWhile(condition, _results.Add, timeout);
    }
}
