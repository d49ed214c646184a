using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Game.Scenes;

namespace HexKnockout.Game;

/// <summary>
/// Runs this process as the master server: builds its scene, listens, and runs the headless loop
/// until Ctrl+C or SIGTERM asks it to quit, which closes the listening socket and exits with 0.
/// </summary>
public static class MasterServerRole
{
    public const int Stopped = 0;
    public const int CannotListen = 3;

    public static int Run()
    {
        // Before the first socket: the runtime reads this once.
        SocketCompletions.RunInline();

        // Making the facade sets up logging before anything logs.
        _ = Orv.Advanced;
        _ = BTimer.Instance;

        var host = MasterServerScene.Build();
        try
        {
            // Started here rather than a frame later, so a port that cannot be had ends the process
            // before the loop runs; the host's own start one frame on then finds it running.
            host.StartServer(host.Port);
        }
        catch (PortInUseException ex)
        {
            Console.Error.WriteLine($"{ex.Message}; is another master server running?");
            GameObject.Destroy(host.GameObject);
            return CannotListen;
        }

        HeadlessLoop.Run();
        return Stopped;
    }
}
