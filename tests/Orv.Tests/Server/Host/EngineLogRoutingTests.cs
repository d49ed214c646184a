/*
 * Creating an OrvLogController sends the engine's own reports to the logger named by
 * EngineLoggerName: a warning arrives at Warn, and an exception from a component's Start arrives
 * at Error.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Server.Host;

public sealed class EngineLogRoutingTests : FrameworkTest
{
    private sealed class FailingBehaviour : Behaviour
    {
        protected override void Start() => throw new InvalidOperationException("start failed");
    }

    [Fact]
    public void TheEnginesReportsGoToTheEngineLoggerAtTheirLevel()
    {
        _ = new OrvLogController();

        EngineLog.Warning("slow frame");
        new GameObject("Faulty").AddComponent<FailingBehaviour>();
        // Gives the engine a frame in which to run Start, whose exception then becomes the second
        // line after the warning.
        EngineLoop.Step(0.02f);

        var lines = Log.Lines.Where(l => l.Logger == OrvLogController.EngineLoggerName).ToList();
        Assert.Equal(LogLevel.Warn, lines[0].Level);
        Assert.Equal("slow frame", lines[0].Text);
        Assert.Equal(LogLevel.Error, lines[1].Level);
        Assert.Contains("start failed", lines[1].Text);
    }
}
