using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>The engine loop of a child server, run until the parent says stop.</summary>
public static class EndpointLoop
{
    public static void Run(ManualResetEventSlim stop)
    {
        ArgumentNullException.ThrowIfNull(stop);
        new Thread(() =>
        {
            stop.Wait();
            BTimer.ExecuteOnMainThread(Application.Quit);
        })
        { IsBackground = true }.Start();
        EngineLoop.Run(60);
    }
}
