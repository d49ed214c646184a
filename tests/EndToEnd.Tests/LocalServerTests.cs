using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using HexKnockout.Game.Match.Bots;
using HexKnockout.Game.Online;

namespace HexKnockout.EndToEnd.Tests;

/// <summary>
/// Online play from nothing: headless clients find no server on this machine, start the local
/// server in the background and play through it. The user-data folder the clients and the local
/// server use is a temporary one, deleted with everything the test started.
/// </summary>
public sealed class LocalServerTests : IDisposable
{

    private static readonly TimeSpan _matchTimeout = TimeSpan.FromSeconds(150);
    private static readonly TimeSpan _quitTimeout = TimeSpan.FromSeconds(30);

    private readonly List<ServerProcess> _clients = [];
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("hexknockout-e2e-data").FullName;
    private readonly int _masterPort = Loopback.FreePort();
    private readonly Dictionary<string, string> _environment;

    public LocalServerTests()
    {
        _environment = new Dictionary<string, string>
        {
            ["HEXKNOCKOUT_DATA_DIR"] = _dataFolder,
            ["ORV_OrvSpawnersServer__PortsStartFrom"] = FreeUdpPort().ToString(CultureInfo.InvariantCulture),
            ["ORV_LocalServer__IdleSeconds"] = "3",
        };
    }

    private string ServerFolder => Path.Combine(_dataFolder, LocalServerLauncher.FOLDER_NAME);

    public void Dispose()
    {
        foreach (var client in _clients)
            client.Dispose();
        KillLocalServer();
        Directory.Delete(_dataFolder, true);
    }

    [Fact]
    public void TwoClientsWithNoServerRunningStartOneAndPlayAMatchAgainstEachOther()
    {
        // Both start at once, so both find nothing and race for the port; and no bot may join. Bea
        // stands still where two scripted runners would fall in the same second and leave no winner.
        _environment["ORV_RoomBots__fillAfterSeconds"] = "600";
        var ann = StartClient("Ann");
        StartClient("Bea", autoplay: false);
        Assert.True(ann.WaitForOutput("Joined the game", _matchTimeout), Describe());
        using var server = RunningServer();

        foreach (var client in _clients)
            Assert.True(client.WaitForExit(_matchTimeout), "a client did not finish its match\n" + Describe());
        Assert.All(_clients, client => Assert.Equal(0, client.ExitCode));
        var winners = _clients.Select(Winner).Distinct().ToList();
        Assert.Contains(Assert.Single(winners), new[] { "Ann", "Bea" });
        Assert.Contains(_clients, client => client.Stdout.Any(line => line.Contains("starting a local server", StringComparison.Ordinal)));

        // One server ran the match; with no client left it quits by itself.
        Assert.True(server.WaitForExit((int)_quitTimeout.TotalMilliseconds), "the local server did not quit without clients\n" + ServerLog());
        Assert.Contains("the local server quits", ServerLog(), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(ServerFolder, LocalServerLauncher.PID_FILE)));
        Assert.Single(Directory.GetFiles(ServerFolder, "game-server-*.log"));
    }

    [Fact]
    public void OneClientAloneWithNoServerRunningPlaysAMatchAgainstBots()
    {
        _environment["ORV_RoomBots__fillAfterSeconds"] = "2";
        var solo = StartClient("Solo");

        Assert.True(solo.WaitForExit(_matchTimeout), "the client did not finish its match\n" + Describe());
        Assert.Equal(0, solo.ExitCode);
        Assert.Contains(Winner(solo), RoomBotFiller.Names.Append("Solo"));
        var gameServerLog = File.ReadAllText(Assert.Single(Directory.GetFiles(ServerFolder, "game-server-*.log")));
        Assert.Contains("1 bot(s) join", gameServerLog, StringComparison.Ordinal);
    }

    private ServerProcess StartClient(string name, bool autoplay = true)
    {
        string[] arguments = ["--headless", "--name", name, "-orvMasterPort", _masterPort.ToString(CultureInfo.InvariantCulture)];
        var client = new ServerProcess(_environment, autoplay ? [.. arguments, "--autoplay"] : arguments);
        _clients.Add(client);
        return client;
    }

    private static string Winner(ServerProcess client) =>
        Assert.Single(client.Stdout, line => line.StartsWith("Match over: winner ", StringComparison.Ordinal))["Match over: winner ".Length..];

    private Process RunningServer()
    {
        var pid = int.Parse(File.ReadAllText(Path.Combine(ServerFolder, LocalServerLauncher.PID_FILE)), CultureInfo.InvariantCulture);
        return Process.GetProcessById(pid);
    }

    /// <summary>The server outlives the clients that started it: it goes here, with the game servers it started.</summary>
    private void KillLocalServer()
    {
        var pidFile = Path.Combine(ServerFolder, LocalServerLauncher.PID_FILE);
        if (!File.Exists(pidFile))
            return;
        try
        {
            using var server = RunningServer();
            server.Kill(entireProcessTree: true);
            server.WaitForExit(_quitTimeout);
        }
        catch (ArgumentException)
        {
            // It has gone already.
        }
    }

    private string ServerLog()
    {
        var path = Path.Combine(ServerFolder, LocalServerLauncher.LOG_FILE);
        return File.Exists(path) ? File.ReadAllText(path) : "(no server log)";
    }

    private string Describe() =>
        string.Join("\n----\n", _clients.Select(c => string.Join("\n", c.Stdout.Concat(c.Stderr)))) + "\n---- server log\n" + ServerLog();

    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
