/*
 * Starts a master and a spawner as child processes, then plays the clients itself on this
 * process's engine loop. Next opens a guest connection, Request times its spawn, and the Finalized
 * status queues Next again until enough rounds are gathered. The callbacks share one stopwatch,
 * the list of rounds and the error text, which works because a single request is under way at a
 * time. Quitting the application ends the loop, after which the rounds are either reported or
 * turned into a failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>
/// Time from a client's spawn request to its task's <see cref="SpawnStatus.Finalized"/>, with a
/// real master, a real spawner and the game servers it starts, all processes of the game program;
/// one request after another, each part reported by its median.
/// </summary>
public static class SpawnLatency
{
    private static readonly TimeSpan _startLimit = TimeSpan.FromSeconds(60);

    // The parts of a spawn, each ending when the client hears of the status.
    private static readonly SpawnStatus[] _parts =
        [SpawnStatus.InQueue, SpawnStatus.StartingProcess, SpawnStatus.WaitingForProcess, SpawnStatus.ProcessRegistered, SpawnStatus.Finalized];

    public static int Run(LoadOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Program catches this exception, prints the usage and returns 2.
        var program = options.GamePath ?? throw new ArgumentException("--spawn needs --game PATH, the game program (HexKnockout or HexKnockout.dll)");
        var folder = Directory.CreateTempSubdirectory("orvload-spawn-").FullName;
        try
        {
            return Measure(program, folder, options.Spawns);
        }
        finally
        {
            // Measure has disposed its master and spawner by now, so they no longer run while
            // their working folder is deleted.
            Directory.Delete(folder, true);
        }
    }

    private static int Measure(string program, string folder, int spawns)
    {
        var port = FreePort().ToString(CultureInfo.InvariantCulture);
        using var master = new GameProcess(program, folder, new Dictionary<string, string>(), "-orvStartMaster", "-orvMasterPort", port);
        // The spawner connects to this port, so the master has to be listening before the spawner
        // starts.
        if (!master.WaitForOutput("Started on port: " + port, _startLimit))
            return Fail("the master did not start", master);
        // The process limit is one above the number of spawns, so game servers left running from
        // earlier rounds do not use it up: 10 spawns allow 11 processes.
        using var spawner = new GameProcess(
            program, folder, new Dictionary<string, string> { ["ORV_QuillFactory__DatabaseFolder"] = folder },
            "-orvStartSpawner", "-orvMasterIp", "127.0.0.1", "-orvMasterPort", port,
            "-orvMaxProcesses", (spawns + 1).ToString(CultureInfo.InvariantCulture));
        if (!spawner.WaitForOutput("Spawner successfully created", _startLimit))
            return Fail("the spawner did not register", spawner);

        var rounds = new List<Dictionary<SpawnStatus, double>>();
        var clients = new List<ClientSocketWs>();
        string? error = null;
        var clock = new Stopwatch();

        // Keeps the reason for the check after the loop, then quits so that EngineLoop.Run
        // returns.
        void Stop(string why)
        {
            error = why;
            Application.Quit();
        }

        void Request(ClientSocketWs client)
        {
            // Each request has its own marks, in milliseconds since the restart just below;
            // connecting and logging in are already over by then.
            var marks = new Dictionary<SpawnStatus, double>();
            clock.Restart();
            new OrvSpawnersClient(client).RequestSpawn(new Dictionary<string, string>(), string.Empty, (request, e) =>
            {
                if (request == null)
                {
                    Stop("spawn request: " + e);
                    return;
                }

                request.StatusChanged += status =>
                {
                    // TryAdd keeps the first time if a status is reported again.
                    marks.TryAdd(status, clock.Elapsed.TotalMilliseconds);
                    if (status == SpawnStatus.Finalized)
                    {
                        // Only finalized rounds are added, so Report can read the Finalized mark
                        // of each one.
                        rounds.Add(marks);
                        Console.WriteLine($"  spawn {rounds.Count}: {marks[status]:F1} ms");
                        BTimer.ExecuteOnMainThread(Next);
                    }
                    else if (status < SpawnStatus.None)
                    {
                        // Statuses ordered below None are taken as failed ends, and one of them
                        // stops the whole run.
                        Stop("spawn ended as " + status);
                    }
                };
            });
        }

        // A client may have only so many games of its own: each spawn comes from a new guest,
        // whose connection and log-in are not timed.
        void Next()
        {
            if (rounds.Count == spawns)
            {
                Application.Quit();
                return;
            }

            var client = new ClientSocketWs();
            // Clients stay connected until the loop has ended, so a finished round's client does
            // not leave while later rounds are measured.
            clients.Add(client);
            // Subscribed before Connect is called, so the event cannot be missed.
            client.Connected += () => new OrvAuthClient(client).LogInAsGuest((account, e) =>
            {
                if (account == null)
                    Stop("guest log-in: " + e);
                else
                    Request(client);
            });
            client.Connect("127.0.0.1", int.Parse(port, CultureInfo.InvariantCulture));
        }

        Next();
        // Time limit for all rounds together. It sets no error, so a run cut short is recognised
        // by its count of rounds.
        BTimer.AfterSeconds(LoadOptions.MaxSeconds, Application.Quit);
        EngineLoop.Run(60);
        foreach (var client in clients)
            client.Disconnect();

        if (error != null || rounds.Count < spawns)
            return Fail(error ?? $"only {rounds.Count} of {spawns} spawns finalized in time", spawner);
        Report(rounds);
        return 0;
    }

    /// <summary>
    /// Prints the median of each part and of the total. The parts need not add up to the total,
    /// since each median may come from a different round.
    /// </summary>
    private static void Report(List<Dictionary<SpawnStatus, double>> rounds)
    {
        Console.WriteLine($"Spawn request to Finalized, {rounds.Count} spawns one after another, medians:");
        var previous = "request";
        foreach (var part in _parts)
        {
            // A status the master skips (no queue wait, say) has no part of its own.
            var lengths = rounds.Where(r => r.ContainsKey(part)).Select(r => r[part] - Before(r, part)).ToList();
            if (lengths.Count == 0)
                continue;
            Console.WriteLine($"  {previous} -> {part}: {Median(lengths):F1} ms");
            // Moves on only after a printed part, so the next label starts from the last status
            // shown.
            previous = part.ToString();
        }

        Console.WriteLine($"  total: {Median(rounds.Select(r => r[SpawnStatus.Finalized]).ToList()):F1} ms");
    }

    /// <summary>
    /// Finds the latest mark among statuses of lower enum value, so the enum's order must follow
    /// the spawn's progress. With none before it, the part starts at 0, the moment of the request.
    /// </summary>
    private static double Before(Dictionary<SpawnStatus, double> marks, SpawnStatus part) =>
        marks.Where(m => m.Key < part).Select(m => m.Value).DefaultIfEmpty(0).Max();

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value. For 10, 20, 40, 50 it
    /// averages the middle two and gives 30.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[(values.Count / 2) - 1] + values[values.Count / 2]) / 2;
    }

    /// <summary>
    /// Prints the output of the process most likely to explain the failure and returns 1, apart
    /// from the 2 that Program uses for bad arguments.
    /// </summary>
    private static int Fail(string what, GameProcess process)
    {
        Console.Error.WriteLine("Spawn run failed: " + what);
        Console.Error.WriteLine(process.Output);
        return 1;
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The listener is stopped before
    /// returning, because the master must bind the same number.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
