using System.Diagnostics;
using HexKnockout.Engine;

namespace HexKnockout.Framework.Tests.Net.Sockets;

/// <summary>
/// Drives the engine loop while real sockets work on their own threads: frames of a chosen length
/// until a condition holds, failing after a bounded wall-clock wait instead of hanging.
/// </summary>
internal static class Pump
{
    public const float Frame = 0.02f;
    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Steps frames of <paramref name="frameSeconds"/> until <paramref name="condition"/> holds.
    /// Frames of zero seconds let the sockets' threads work without any game time passing.
    /// </summary>
    public static void Until(Func<bool> condition, string what, float frameSeconds = Frame)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > _limit)
                Assert.Fail($"Still waiting for {what} after {_limit.TotalSeconds} s");
            EngineLoop.Step(frameSeconds);

            // Gives the sockets' threads a moment between frames, so game time does not race ahead of them.
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits for a task of a test's raw client while the engine keeps running.</summary>
    public static T Await<T>(Task<T> task, string what)
    {
        Until(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    public static void Await(Task task, string what)
    {
        Until(() => task.IsCompleted, what);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Steps <paramref name="seconds"/> of game and real time in frames of <paramref name="frameSeconds"/>.</summary>
    public static void Advance(float seconds, float frameSeconds = 0.05f)
    {
        var frames = (int)Math.Round(seconds / frameSeconds);
        EngineLoop.Step(frameSeconds, frames);
    }
}
