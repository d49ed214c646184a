namespace HexKnockout.Engine.Tests;

public sealed class LifecycleTests
{
    public LifecycleTests() => EngineLoop.Reset();

    [Fact]
    public void FirstFrameRunsStartThenFixedThenUpdateThenLateUpdate()
    {
        var recorder = new GameObject("a").AddComponent<Recorder>();
        Assert.Equal(["r.Awake", "r.OnEnable"], recorder.Log);

        EngineLoop.Step(0.02f);

        Assert.Equal(
            ["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"],
            recorder.Log);
    }
}
