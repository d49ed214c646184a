using System.Net.Sockets;
using System.Runtime.InteropServices;
using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Game;

/// <summary>
/// Runs this process as the master server: builds its scene, listens, and runs the headless loop
/// until Ctrl+C or SIGTERM asks it to quit, which closes the listening socket and exits with 0.
/// </summary>
public static class MasterServerRole
{
    public const int FrameRate = 60;
    public const int Stopped = 0;
    public const int CannotListen = 3;

    public static int Run()
    {
        // Making the facade sets up logging before anything logs.
        _ = Orv.Advanced;
        _ = BTimer.Instance;

        var host = MasterServerScene.Build();
        if (host.IsDestroyed)
        {
            Console.Error.WriteLine("Another master server host already exists in this process.");
            return CannotListen;
        }

        try
        {
            // Started here rather than a frame later, so a port that cannot be had ends the process
            // before the loop runs; the host's own start one frame on then finds it running.
            host.StartServer(host.Port);
        }
        catch (Exception ex) when (FindSocketError(ex) is { } socketError)
        {
            Console.Error.WriteLine(socketError.SocketErrorCode == SocketError.AddressAlreadyInUse
                ? $"Port {host.Port} is already in use; is another master server running?"
                : $"Cannot listen on port {host.Port}: {socketError.Message}");
            GameObject.Destroy(host.GameObject);
            return CannotListen;
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
        EngineLoop.Run(FrameRate);
        return Stopped;
    }

    private static void RequestQuit(PosixSignalContext context)
    {
        // Quit from the main thread, where the quit handlers and the socket's stop expect to run.
        context.Cancel = true;
        BTimer.ExecuteOnMainThread(Application.Quit);
    }

    private static SocketException? FindSocketError(Exception? exception)
    {
        for (; exception != null; exception = exception.InnerException)
        {
            if (exception is SocketException socketError)
                return socketError;
        }

        return null;
    }
}
