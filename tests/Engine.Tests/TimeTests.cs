/*
 * Checks the engine clock by setting the static Time values, running frames through
 * EngineLoop.Step and reading the results back. Step takes a frame length and, optionally, a frame
 * count. FixedCounter is the probe for fixed updates: the loop calls it, and the tests read what
 * it recorded afterwards.
 */
namespace HexKnockout.Engine.Tests;

public sealed class TimeTests : EngineTest
{
    [Fact]
    public void TimeScaleScalesGameTimeButNotUnscaledOrRealTime()
    {
        Time.TimeScale = 0.5f;

        EngineLoop.Step(0.1f, 4);

        Assert.Equal(4, Time.FrameCount);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.2f, Time.TimeSinceStart, 5);
        Assert.Equal(0.4f, Time.UnscaledTime, 5);
        Assert.Equal(0.4f, Time.RealtimeSinceStartup, 5);
    }

    /// <summary>
    /// With fixed steps of 0.02 s, a 0.1 s frame holds 5 steps at scale 1 and 10 at scale 2. A 0.01
    /// s frame is too short for one.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(2f, 0.1f, 10)]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(1f, 0.01f, 0)]
    public void FixedStepsFollowScaledTime(float timeScale, float frame, int expectedSteps)
    {
        Time.TimeScale = timeScale;
        var counter = new GameObject("fixed").AddComponent<FixedCounter>();

        EngineLoop.Step(frame);

        Assert.Equal(expectedSteps, counter.Steps);
        Assert.All(counter.Deltas, delta => Assert.Equal(Time.FixedDeltaTime, delta));
    }

    /// <summary>
    /// No single 0.015 s frame fills a 0.02 s step, so unused time must carry over: 4 × 0.015 =
    /// 0.06 s gives 3 steps.
    /// </summary>
    [Fact]
    public void FixedStepsCatchUpAcrossShortFrames()
    {
        var counter = new GameObject("fixed").AddComponent<FixedCounter>();

        EngineLoop.Step(0.015f, 4);

        Assert.Equal(3, counter.Steps);
    }

    [Fact]
    public void ResetSetsTimeBackToZero()
    {
        Time.TimeScale = 3f;
        EngineLoop.Step(0.5f);

        EngineLoop.Reset();

        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(0f, Time.TimeSinceStart);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void InvalidValuesAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineLoop.Step(-0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineLoop.Step(float.NaN));
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps => Deltas.Count;

        public List<float> Deltas { get; } = new();

        /// <summary>
        /// Inside a fixed update DeltaTime reads as the fixed step, not the frame length, so it
        /// must be recorded here and not after Step.
        /// </summary>
        protected override void FixedUpdate() => Deltas.Add(Time.DeltaTime);
    }
}
