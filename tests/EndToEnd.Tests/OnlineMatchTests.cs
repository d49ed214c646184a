/*
 * Plays online matches between separate processes and checks them by output lines and exit codes.
 * Start launches servers and clients with one shared environment and master port, and records them
 * so that Dispose can end them. Each test waits for a line that shows one stage is reached before
 * it begins the next. To test admission, the token test also connects network clients from the
 * test process straight to the game server; these advance only while Loopback steps the engine,
 * which is therefore reset around each test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using HexKnockout.Engine;
using HexKnockout.Engine.Networking;

namespace HexKnockout.EndToEnd.Tests;

/// <summary>
/// The online match across real processes: the all-in-one server (master and spawner), the game
/// server it spawns, and headless clients, all on loopback.
/// </summary>
public sealed partial class OnlineMatchTests : IDisposable
{
    /// <summary>
    /// Message type under which the made-up token is sent; parsed to a short there.
    /// </summary>
    private const string AccessMsgType = "3000";
    private const string MatchOver = "Match over: winner ";

    /// <summary>
    /// Applies to each wait on its own, not to all the clients together.
    /// </summary>
    private static readonly TimeSpan _matchTimeout = TimeSpan.FromSeconds(200);
    private static readonly TimeSpan _joinTimeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// A process is listed as soon as it starts, so a failed assertion still leaves it to Dispose.
    /// </summary>
    private readonly List<ServerProcess> _processes = [];
    private readonly int _masterPort = Loopback.FreePort();
    private readonly Dictionary<string, string> _environment;

    public OnlineMatchTests()
    {
        EngineLoop.Reset();

        // Game-server ports of their own, so another run's game servers cannot be in the way; the
        // spawner's debug lines report every game server it sees end.
        _environment = new Dictionary<string, string>
        {
            ["ORV_OrvSpawnersServer__PortsStartFrom"] = FreeUdpPort().ToString(CultureInfo.InvariantCulture),
            ["ORV_SpawnerBehaviour__SpawnControllerLogLevel"] = "Debug",
        };
    }

    public void Dispose()
    {
        // Disposing the server kills its process tree too, which covers a game server still
        // running as its child.
        foreach (var process in _processes)
            process.Dispose();
        EngineLoop.Reset();
    }

    [Fact]
    public void ThreeHeadlessClientsPlayTheirMatchesToOneWinnerAndTheGameServerGoesWhenTheyLeave()
    {
        var server = StartServer();
        var first = StartClient("Ann", matches: 2);
        // Ann is in a game before Bea and Cid start, so one is already there for them; the test
        // needs all three in the same game.
        Assert.True(first.WaitForOutput("Joined the game", _joinTimeout), Describe(first, server));
        var others = new[] { StartClient("Bea", matches: 2), StartClient("Cid", matches: 2) };
        ServerProcess[] clients = [first, .. others];

        foreach (var client in clients)
            Assert.True(client.WaitForExit(_matchTimeout), "a client did not finish its matches\n" + Describe(client, server));
        Assert.All(clients, client => Assert.Equal(0, client.ExitCode));
        // Each client's winner lines become one string, such as "Match over: winner Ann, Match
        // over: winner Bea". A single distinct string means all three saw the same winners in the
        // same order.
        var results = clients.Select(client => string.Join(", ", client.Stdout.Where(line => line.StartsWith(MatchOver, StringComparison.Ordinal)))).ToArray();
        Assert.Single(results.Distinct());

        // When the last two fall within the same second a match has no winner and shows the name
        // recorded last; two matches in a row without one are not to be expected.
        var winners = first.Stdout.Where(line => line.StartsWith(MatchOver, StringComparison.Ordinal)).Select(line => line[MatchOver.Length..]).ToArray();
        Assert.Equal(2, winners.Length);
        Assert.Contains(winners, winner => winner is "Ann" or "Bea" or "Cid");

        // The server itself keeps running here. WaitForOutput searches all the output collected so
        // far, so a report written before this call counts too.
        Assert.True(server.WaitForOutput("Notifying about killed process with spawn id: 0", _joinTimeout),
            "the spawner did not report the game server's end\n" + string.Join("\n", server.Stdout));
    }

    [Fact]
    public void ConnectionsWithAWrongTokenOrNoTokenAreDropped()
    {
        var server = StartServer();
        // Keeps a game server running to connect to, and shows at the end that dropping strangers
        // leaves an admitted player alone.
        var keeper = StartClient("Keeper");
        Assert.True(keeper.WaitForOutput("Joined the game", _joinTimeout), Describe(keeper, server));
        var gamePort = GamePort(keeper);

        var wrong = ConnectEngineClient(gamePort, "wrong");
        // A fresh random GUID has the form of a token but was never issued to anyone.
        wrong.ClientConnection!.Send(short.Parse(AccessMsgType, CultureInfo.InvariantCulture), Guid.NewGuid().ToString());
        Loopback.StepUntil(() => !wrong.IsClientActive, "a connection with a wrong token was not dropped");

        var silent = ConnectEngineClient(gamePort, "silent");
        // Started once the connection stands, so the accepted time for the drop is more than 3 and
        // less than 20 seconds. An immediate drop would fail, since it leaves no time to present a
        // token.
        var clock = Stopwatch.StartNew();
        Loopback.StepUntil(() => !silent.IsClientActive, "a connection without a token was not dropped", TimeSpan.FromSeconds(20));
        Assert.True(clock.Elapsed > TimeSpan.FromSeconds(3), $"dropped after {clock.Elapsed}, before its time to present a token was up");
        // With a zero timeout this only asks whether the client has exited; false means it is
        // still playing.
        Assert.False(keeper.WaitForExit(TimeSpan.Zero), "the admitted player lost its game\n" + Describe(keeper, server));
    }

    [Fact]
    public void AHeadlessClientThatCannotGetIntoAGameSaysWhyAndExitsWithOne()
    {
        // Only a master runs, without the spawner that StartServer waits for, so a request for a
        // game cannot be met. It bypasses Start and must be added to the list by hand.
        var master = Loopback.StartMaster(_masterPort);
        _processes.Add(master);

        var client = StartClient("Ann");

        Assert.True(client.WaitForExit(_joinTimeout), Describe(client));
        Assert.Equal(1, client.ExitCode);
        Assert.Contains(client.Stderr, line => line.StartsWith("Could not have a game started: ", StringComparison.Ordinal));
    }

    private ServerProcess StartServer()
    {
        var server = Start("--server", "-orvMasterPort", _masterPort.ToString(CultureInfo.InvariantCulture));
        // Waits for the spawner rather than the master's port, because clients need it to have a
        // game started.
        Assert.True(server.WaitForOutput("Spawner successfully created", Loopback.StartTimeout), Describe(server));
        return server;
    }

    private ServerProcess StartClient(string name, int matches = 1) => Start(
        "--headless", "--autoplay", "--matches", matches.ToString(CultureInfo.InvariantCulture), "--name", name,
        "-orvMasterIp", "127.0.0.1", "-orvMasterPort", _masterPort.ToString(CultureInfo.InvariantCulture));

    private ServerProcess Start(params string[] arguments)
    {
        var process = new ServerProcess(_environment, arguments);
        _processes.Add(process);
        return process;
    }

    /// <summary>
    /// Goes to the game server directly and returns once connected, before any token is sent; what
    /// follows is up to the caller.
    /// </summary>
    private static NetworkManager ConnectEngineClient(int port, string name)
    {
        var manager = new GameObject("Test client " + name).AddComponent<NetworkManager>();
        manager.NetworkAddress = "127.0.0.1";
        manager.NetworkPort = port;
        manager.StartClient();
        Loopback.StepUntil(() => manager.IsClientConnected, "the test client did not connect to the game server");
        return manager;
    }

    private static int GamePort(ServerProcess client)
    {
        foreach (var line in client.Stdout)
        {
            var match = GameServerLine().Match(line);
            if (match.Success)
                return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        }

        throw new InvalidOperationException("The client named no game server:\n" + string.Join("\n", client.Stdout));
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port; the probe closes on return so that a
    /// game server can bind it.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    private static string Describe(params ServerProcess[] processes) =>
        string.Join("\n----\n", processes.Select(p => string.Join("\n", p.Stdout.Concat(p.Stderr))));

    /// <summary>
    /// The host part stops at the first colon, and group 1 holds the port digits.
    /// </summary>
    [GeneratedRegex(@"Connecting to the game server at [^:]+:(\d+)")]
    private static partial Regex GameServerLine();
}
