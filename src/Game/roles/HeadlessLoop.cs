using System.Runtime.InteropServices;
using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.Game;

/// <summary>
/// The frame loop of a server role without a window: runs until the application quits, and turns
/// Ctrl+C and SIGTERM into a quit on the main thread so every quit handler runs before the exit.
/// </summary>
public static class HeadlessLoop
{
    public const int FrameRate = 60;

    public static void Run()
    {
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
        EngineLoop.Run(FrameRate);
    }

    private static void RequestQuit(PosixSignalContext context)
    {
        // Quit from the main thread, where the quit handlers and the sockets' stop expect to run.
        context.Cancel = true;
        BTimer.ExecuteOnMainThread(Application.Quit);
    }
}
