using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.TestSupport;

/// <summary>Moves the main-thread timer's whole-second tick on by stepping the engine one second a frame.</summary>
public static class TimerTicks
{
    public static void Advance(int seconds) => AdvanceTo(BTimer.CurrentTick + seconds);

    /// <summary>Steps frames until <see cref="BTimer.CurrentTick"/> reaches <paramref name="tick"/>.</summary>
    public static void AdvanceTo(long tick)
    {
        _ = BTimer.Instance;
        for (var frames = 0; BTimer.CurrentTick < tick; frames++)
        {
            if (frames > 10 * (tick + 1))
                throw new InvalidOperationException($"The timer stopped at tick {BTimer.CurrentTick} on the way to {tick}");
            EngineLoop.Step(1f);
        }
    }
}
