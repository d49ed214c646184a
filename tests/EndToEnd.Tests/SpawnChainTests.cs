/*
 * Runs a master and a spawner as separate processes and plays the client inside the test process.
 * The steps build on one another: guest log-in, spawn request, finalization data with the room id,
 * room access, then SIGTERM to the spawner. Client answers arrive through callbacks that fill
 * captured locals, and StepUntil runs engine frames until one of them is set. WaitUntil only
 * sleeps, for conditions that other processes bring about. The game server's pid is read from the
 * spawner's log, as it is not a process this test started.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.EndToEnd.Tests;

/// <summary>
/// The whole spawn chain across real processes: a master, a spawner it knows, and the game
/// server the spawner starts for a client's request, all on loopback.
/// </summary>
public sealed partial class SpawnChainTests : IDisposable
{
    // The spawner's debug lines name the pid of every game server it starts.
    private const string SpawnerLogSetting = "ORV_SpawnerBehaviour__SpawnControllerLogLevel";

    /// <summary>
    /// StepUntil and WaitUntil return as soon as their condition holds, so for them these are upper
    /// limits and not delays: a larger value costs time only in a failing run.
    /// </summary>
    private static readonly TimeSpan _startTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan _spawnTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan _answerTimeout = TimeSpan.FromSeconds(10);

    public SpawnChainTests()
    {
        EngineLoop.Reset();
        // Must be set before a server process starts, because a child gets its environment at its
        // start. FindGameServerPid finds nothing if the spawner does not write its debug lines.
        Environment.SetEnvironmentVariable(SpawnerLogSetting, "Debug");
    }

    public void Dispose()
    {
        // Null removes the variable, so processes started by later tests in this run do not
        // inherit it.
        Environment.SetEnvironmentVariable(SpawnerLogSetting, null);
        EngineLoop.Reset();
    }

    [Fact]
    public void AClientGetsARoomOfASpawnedGameServerAndTheGameServerGoesWithItsSpawner()
    {
        var port = FreePort();
        using var master = new ServerProcess("-orvStartMaster", "-orvMasterPort", port.ToString(CultureInfo.InvariantCulture));
        // The spawner is started only after this line shows up, so the master is there for it to
        // connect to.
        Assert.True(master.WaitForOutput("Started on port: " + port, _startTimeout), string.Join("\n", master.Stderr));
        // No permission key is configured anywhere: the master makes one beside its databases, and
        // the spawner, told where those are as a deployment on one machine would be, reads it there.
        var keyFile = Path.Combine(master.WorkingDirectory, PermissionKeyFile.FileName);
        // An exact match: read and write for the owner (0600), so one extra bit for group or
        // others fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        using var spawner = new ServerProcess(
            new Dictionary<string, string> { ["ORV_QuillFactory__DatabaseFolder"] = master.WorkingDirectory },
            "-orvStartSpawner", "-orvMasterIp", "127.0.0.1", "-orvMasterPort", port.ToString(CultureInfo.InvariantCulture));
        // Declared outside the try so that the finally block can see it. It stays null until the
        // spawner's log has been searched.
        int? gameServer = null;
        try
        {
            Assert.True(spawner.WaitForOutput("Spawner successfully created", _startTimeout), Describe(spawner));

            var client = new ClientSocketWs();
            client.Connect("127.0.0.1", port);
            Assert.True(StepUntil(() => client.IsConnected, _answerTimeout), "the client did not connect");
            string? logInError = null;
            var loggedIn = false;
            // The empty string makes logInError non-null once the callback has run, so the wait
            // below also ends when there is neither an account nor an error text.
            new OrvAuthClient(client).LogInAsGuest((account, e) => (loggedIn, logInError) = (account != null, e ?? string.Empty));
            Assert.True(StepUntil(() => loggedIn || logInError != null, _answerTimeout), "no answer to the guest log-in");
            Assert.True(loggedIn, logInError);

            var statuses = new List<SpawnStatus>();
            SpawnRequestController? request = null;
            string? error = null;
            new OrvSpawnersClient(client).RequestSpawn(new Dictionary<string, string>(), string.Empty, (c, e) =>
            {
                // Subscribed at once: the pushes may follow the answer within the same frame.
                (request, error) = (c, e);
                if (c != null)
                    c.StatusChanged += statuses.Add;
            });
            Assert.True(StepUntil(() => request != null || error != null, _answerTimeout), "no answer to the spawn request");
            Assert.True(request != null, error);

            // The wait ends on Finalized or on a value ordered below None. The assertion on
            // Finalized then tells success from the other endings, without sitting out the whole
            // timeout.
            var finalized = StepUntil(() => request.Status is SpawnStatus.Finalized or < SpawnStatus.None, _spawnTimeout);
            // Looked up before the status is asserted: if that assertion throws, the finally block
            // already has the pid to kill.
            gameServer = FindGameServerPid(spawner);
            Assert.True(finalized && request.Status == SpawnStatus.Finalized,
                $"statuses: {string.Join(", ", statuses)}\n{Describe(spawner)}");
            // Statuses below WaitingForProcess are left out, so the result does not depend on
            // which earlier pushes arrived. The rest must come once each and in this order.
            Assert.Equal(
                [SpawnStatus.WaitingForProcess, SpawnStatus.ProcessRegistered, SpawnStatus.Finalized],
                statuses.Where(status => status >= SpawnStatus.WaitingForProcess));

            Dictionary<string, string>? data = null;
            // The local error is shared with the spawn request before and the access request
            // after. Each callback overwrites it, and a non-null value left by an earlier answer
            // would end the next wait at once.
            request.GetFinalizationData((d, e) => (data, error) = (d, e));
            Assert.True(StepUntil(() => data != null || error != null, _answerTimeout), "no finalization data");
            Assert.True(data != null, error);
            var roomId = int.Parse(data[OrvDictKeys.RoomId], CultureInfo.InvariantCulture);

            RoomAccessPacket? access = null;
            new OrvRoomsClient(client).GetAccess(roomId, (a, e) => (access, error) = (a, e));
            Assert.True(StepUntil(() => access != null || error != null, _answerTimeout), "no answer to the access request");
            Assert.True(access != null, error);
            // Format "D" accepts only 32 hex digits grouped 8-4-4-4-12 with hyphens.
            Assert.True(Guid.TryParseExact(access.Token, "D", out _), access.Token);
            Assert.Equal(roomId, access.RoomId);
            client.Disconnect();

            Assert.True(gameServer.HasValue, "the spawner did not log the game server's pid\n" + Describe(spawner));
            Assert.DoesNotContain(spawner.Stdout, line => line.Contains(File.ReadAllText(keyFile), StringComparison.Ordinal));
            // Checked before the spawner is told to stop. Without it, a game server that had
            // already crashed would pass the next check as if it had gone with its spawner.
            Assert.True(IsRunning(gameServer.Value), "the game server ended before its spawner");
            spawner.Terminate();
            Assert.True(WaitUntil(() => !IsRunning(gameServer.Value), _answerTimeout), "the game server outlived its spawner");
            Assert.True(spawner.WaitForExit(_answerTimeout), "the spawner did not stop after SIGTERM");
            Assert.Equal(0, spawner.ExitCode);
        }
        finally
        {
            // The game server is no child of the test: it must not outlive a failed run either.
            if (gameServer is int pid && IsRunning(pid))
                Process.GetProcessById(pid).Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, which can be read only while the listener runs.
    /// The listener is stopped before returning so that a server can bind the port.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Runs frames of this process's engine until <paramref name="done"/> holds or time runs out.</summary>
    private static bool StepUntil(Func<bool> done, TimeSpan timeout)
    {
        // The condition is tested before the clock, so one that already holds returns true without
        // a frame, and one met by the last frame still counts after the timeout has passed.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > timeout)
                return false;
            // Real sockets deliver on their own threads: give them real time between frames.
            Thread.Sleep(10);
            EngineLoop.Step(0.02f);
        }

        return true;
    }

    /// <summary>
    /// Runs no engine frames, so it suits conditions outside this process, such as a pid
    /// disappearing. A callback of the client needs StepUntil.
    /// </summary>
    private static bool WaitUntil(Func<bool> done, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > timeout)
                return false;
            Thread.Sleep(50);
        }

        return true;
    }

    /// <summary>
    /// Returns the pid of the first matching line, which is enough for a test with one spawn, or
    /// null if no line matches.
    /// </summary>
    private static int? FindGameServerPid(ServerProcess spawner)
    {
        foreach (var line in spawner.Stdout)
        {
            var match = StartedProcessLine().Match(line);
            if (match.Success)
                return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        }

        return null;
    }

    /// <summary>Whether the process exists and is not a zombie waiting to be reaped.</summary>
    private static bool IsRunning(int pid)
    {
        try
        {
            // The state letter follows the command name, which stands in parentheses and may hold
            // spaces or a parenthesis itself. In "42 (a) b) Z 1" the last ')' is the closing one,
            // and two characters on stands Z, a zombie.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..][0] != 'Z';
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException or IOException)
        {
            // The entry under /proc vanishes with its process, before or during the read, so a
            // failed read counts as not running.
            return false;
        }
    }

    private static string Describe(ServerProcess process) =>
        string.Join("\n", process.Stdout) + "\n" + string.Join("\n", process.Stderr);

    /// <summary>
    /// Group 1 is the pid: "Process started. Spawn Id: 7, pid: 4242" gives 4242. The pattern must
    /// stay in step with the wording of the spawner's log line.
    /// </summary>
    [GeneratedRegex(@"Process started\. Spawn Id: \d+, pid: (\d+)")]
    private static partial Regex StartedProcessLine();
}
