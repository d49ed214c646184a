using System.Diagnostics;
using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>
/// Guest log-ins as the game client makes them: each on a new connection, with the key exchange
/// and the encrypted log-in. N connections at a time, one second of warm-up, then the measured
/// window. The key pairs are made on all cores before the run and the private-key work of each
/// log-in runs on the thread pool, so the master, not this process, bounds the rate; the
/// master's CPU time per log-in is measured on its own process.
/// </summary>
public static class GuestLogIns
{
    private static readonly TimeSpan IdleSample = TimeSpan.FromSeconds(2);

    public static int Run(LoadOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Connections.CheckDescriptorLimit(options.Connections);

        // Made before the master starts, so its idle sample is not taken on a machine busy making keys.
        using var keys = KeyPairPool.Generate(options.Connections, options.RsaKeySize);
        using var server = ChildServer.Start("master");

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
        var mainAtStart = TimeSpan.Zero;
        var ownCpuAtStart = TimeSpan.Zero;
        var ownMainAtStart = TimeSpan.Zero;
        using var self = Process.GetCurrentProcess();

        void LogInOnce()
        {
            // This master holds a connection's messages until it has announced it, as a launched game
            // server relies on; without the client's own 0.2 s hold the rate is the master's work,
            // not connections in flight over that wait.
            var socket = new ClientSocketWs { SendDelay = 0 };
            var pair = keys.Next();
            socket.Connected += () => GuestLogIn.Start(socket, pair, (account, error) =>
            {
                if (recording)
                {
                    if (account is { IsGuest: true })
                        loggedIn++;
                    else
                        failed++;
                }

                lastError = error ?? lastError;
                socket.Disconnect();
                BTimer.ExecuteOnMainThread(LogInOnce);
            });
            socket.Connect("127.0.0.1", server.Port);
        }

        BTimer.AfterSeconds(1, () =>
        {
            recording = true;
            cpuAtStart = server.ProcessorTime;
            mainAtStart = server.MainThreadProcessorTime;
            self.Refresh();
            ownCpuAtStart = self.TotalProcessorTime;
            ownMainAtStart = ChildServer.MainThreadTime(self);
            clock.Start();
        });
        var cpu = TimeSpan.Zero;
        var main = TimeSpan.Zero;
        var ownCpu = TimeSpan.Zero;
        var ownMain = TimeSpan.Zero;
        BTimer.AfterSeconds(1 + options.Seconds, () =>
        {
            recording = false;
            clock.Stop();
            cpu = server.ProcessorTime - cpuAtStart;
            main = server.MainThreadProcessorTime - mainAtStart;
            self.Refresh();
            ownCpu = self.TotalProcessorTime - ownCpuAtStart;
            ownMain = ChildServer.MainThreadTime(self) - ownMainAtStart;
            Application.Quit();
        });
        Console.WriteLine($"logging in guests on {options.Connections} connections for {options.Seconds} s after 1 s of warm-up...");
        for (var i = 0; i < options.Connections; i++)
            LogInOnce();
        EngineLoop.Run(60);

        var seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"guest log-in: {options.Connections} connections at a time, RSA {options.RsaKeySize} bits " +
            $"({keys.Count} pre-made key pairs), {seconds:F1} s");
        Console.WriteLine($"  guest log-ins/s {loggedIn / seconds:F0} ({loggedIn} in the window, {failed} failed{(lastError == null ? "" : ", last error: " + lastError)})");
        // The main thread that is busy all the time is the one that bounds the rate.
        Console.WriteLine($"  master {cpu.TotalSeconds / seconds:F2} cores, its main thread {main.TotalSeconds / seconds:P0} busy; " +
            $"load generator {ownCpu.TotalSeconds / seconds:F2} cores, its main thread {ownMain.TotalSeconds / seconds:P0} busy " +
            $"({Environment.ProcessorCount} cores)");
        if (loggedIn > 0)
        {
            var busy = cpu - (idlePerSecond * seconds);
            Console.WriteLine($"  master CPU per log-in {cpu.TotalMilliseconds / loggedIn:F3} ms, {busy.TotalMilliseconds / loggedIn:F3} ms " +
                $"above its idle loop ({cpu.TotalSeconds:F2} s CPU over the window, idle {idlePerSecond.TotalMilliseconds:F1} ms/s)");
        }

        return failed == 0 ? 0 : 1;
    }
}
