using System.Diagnostics;
using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>
/// Guest log-ins as the game client makes them: each on a new connection, with its own key pair
/// of the given size, the key exchange and the encrypted log-in, through the framework's client.
/// N connections at a time, one second of warm-up, then the measured window. The clients' key
/// generation runs on this process's one main thread, so at large key sizes it, not the master,
/// bounds the rate; the master's CPU time per log-in is measured on its own process.
/// </summary>
public static class GuestLogIns
{
    private static readonly TimeSpan IdleSample = TimeSpan.FromSeconds(2);

    public static int Run(LoadOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Connections.CheckDescriptorLimit(options.Connections);
        using var server = ChildServer.Start("guest");
        Orv.Security.RsaKeySize = options.RsaKeySize;

        // What the master spends doing nothing (its frame loop), so it can be told apart from the log-ins.
        var idleStart = server.ProcessorTime;
        Thread.Sleep(IdleSample);
        var idlePerSecond = (server.ProcessorTime - idleStart) / IdleSample.TotalSeconds;

        var recording = false;
        var loggedIn = 0;
        var failed = 0;
        string? lastError = null;
        var clock = new Stopwatch();
        var cpuAtStart = TimeSpan.Zero;

        void LogInOnce()
        {
            var socket = new ClientSocketWs();
            var auth = new OrvAuthClient(socket);
            socket.Connected += () => auth.LogInAsGuest((account, error) =>
            {
                if (recording)
                {
                    if (account != null)
                        loggedIn++;
                    else
                        failed++;
                }

                lastError = error ?? lastError;
                socket.Disconnect();

                // Key generation can hold the main thread past the timer, so the window also ends here.
                if (clock.Elapsed.TotalSeconds >= options.Seconds)
                    EndWindow();
                else
                    BTimer.ExecuteOnMainThread(LogInOnce);
            });
            socket.Connect("127.0.0.1", server.Port);
        }

        BTimer.AfterSeconds(1, () =>
        {
            recording = true;
            cpuAtStart = server.ProcessorTime;
            clock.Start();
        });
        void EndWindow()
        {
            if (!recording)
                return;
            recording = false;
            clock.Stop();
            Application.Quit();
        }

        BTimer.AfterSeconds(1 + options.Seconds, EndWindow);
        for (var i = 0; i < options.Connections; i++)
            LogInOnce();
        EngineLoop.Run(60);

        var cpu = server.ProcessorTime - cpuAtStart;
        var seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"guest log-in: {options.Connections} connections at a time, RSA {options.RsaKeySize} bits, {seconds:F1} s");
        Console.WriteLine($"  guest log-ins/s {loggedIn / seconds:F0} ({loggedIn} in the window, {failed} failed{(lastError == null ? "" : ", last error: " + lastError)})");
        if (loggedIn > 0)
        {
            var busy = cpu - (idlePerSecond * seconds);
            Console.WriteLine($"  master CPU per log-in {cpu.TotalMilliseconds / loggedIn:F3} ms, {busy.TotalMilliseconds / loggedIn:F3} ms " +
                $"above its idle loop ({cpu.TotalSeconds:F2} s CPU over the window, idle {idlePerSecond.TotalMilliseconds:F1} ms/s)");
        }
        return failed == 0 ? 0 : 1;
    }
}
