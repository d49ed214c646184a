/*
 * Checks the waits that the limiter imposes for each key. The tests pass the time in as plain
 * numbers, so no real time goes by.
 */
using HexKnockout.Framework.Modules.Auth;

namespace HexKnockout.Framework.Tests.Modules.Auth;

public sealed class AttemptLimiterTests
{
    [Theory]
    [InlineData(2, new[] { 0f, 0f, 1f, 2f, 4f, 8f, 8f })]
    [InlineData(0, new[] { 1f, 2f, 4f, 8f, 8f, 8f, 8f })]
    public void EachAttemptPastTheFreeOnesWaitsTwiceAsLongUpToTheCeiling(int free, float[] waits)
    {
        // With two free attempts the waits run 0, 0, 1, 2, 4, 8, 8: they double from 1 and stop at
        // the ceiling of 8.
        var limiter = new AttemptLimiter(free, 1f, 8f, 1000f);
        var now = 0f;
        var seen = new List<float>();

        foreach (var _ in waits)
        {
            Assert.True(limiter.MayTry("a", now));
            var wait = limiter.Record("a", now);
            seen.Add(wait);
            // Still refused just before the wait ends; the next round then tries at exactly its
            // end and must be let in.
            if (wait > 0)
                Assert.False(limiter.MayTry("a", now + wait - 0.01f));
            now += wait;
        }

        Assert.Equal(waits, seen);
    }

    [Fact]
    public void AQuietKeyStartsAfreshAndOtherKeysAreNotHeldUp()
    {
        var limiter = new AttemptLimiter(1, 10f, 100f, 60f);
        limiter.Record("a", 0f);
        limiter.Record("a", 0f);

        Assert.False(limiter.MayTry("a", 5f));
        Assert.True(limiter.MayTry("b", 5f));
        // The second attempt brought a wait of 10, hence the refusal at 5. By 100 the key has been
        // quiet for longer than 60, so its count starts again and the attempt is free.
        Assert.Equal(0f, limiter.Record("a", 100f));
        limiter.Forget("a");
        Assert.Equal(0, limiter.KeyCount);
    }
}
