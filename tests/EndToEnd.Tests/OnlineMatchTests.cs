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
    private const string AccessMsgType = "3000";

    private static readonly TimeSpan _matchTimeout = TimeSpan.FromSeconds(150);
    private static readonly TimeSpan _joinTimeout = TimeSpan.FromSeconds(60);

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
        foreach (var process in _processes)
            process.Dispose();
        EngineLoop.Reset();
    }

    [Fact]
    public void ThreeHeadlessClientsPlayAMatchToOneWinnerAndTheGameServerGoesWhenTheyLeave()
    {
        var server = StartServer();
        var first = StartClient("Ann");
        Assert.True(first.WaitForOutput("Joined the game", _joinTimeout), Describe(first, server));
        var others = new[] { StartClient("Bea"), StartClient("Cid") };
        ServerProcess[] clients = [first, .. others];

        foreach (var client in clients)
            Assert.True(client.WaitForExit(_matchTimeout), "a client did not finish its match\n" + Describe(client, server));
        var winners = clients.Select(client => Assert.Single(client.Stdout, line => line.StartsWith("Match over: winner ", StringComparison.Ordinal))).ToArray();
        Assert.All(clients, client => Assert.Equal(0, client.ExitCode));
        Assert.Single(winners.Distinct());
        Assert.Contains(winners[0]["Match over: winner ".Length..], new[] { "Ann", "Bea", "Cid" });

        Assert.True(server.WaitForOutput("Notifying about killed process with spawn id: 0", _joinTimeout),
            "the spawner did not report the game server's end\n" + string.Join("\n", server.Stdout));
    }

    [Fact]
    public void ConnectionsWithAWrongTokenOrNoTokenAreDropped()
    {
        var server = StartServer();
        var keeper = StartClient("Keeper");
        Assert.True(keeper.WaitForOutput("Joined the game", _joinTimeout), Describe(keeper, server));
        var gamePort = GamePort(keeper);

        var wrong = ConnectEngineClient(gamePort, "wrong");
        wrong.ClientConnection!.Send(short.Parse(AccessMsgType, CultureInfo.InvariantCulture), Guid.NewGuid().ToString());
        Loopback.StepUntil(() => !wrong.IsClientActive, "a connection with a wrong token was not dropped");

        var silent = ConnectEngineClient(gamePort, "silent");
        var clock = Stopwatch.StartNew();
        Loopback.StepUntil(() => !silent.IsClientActive, "a connection without a token was not dropped", TimeSpan.FromSeconds(20));
        Assert.True(clock.Elapsed > TimeSpan.FromSeconds(3), $"dropped after {clock.Elapsed}, before its time to present a token was up");
        Assert.False(keeper.WaitForExit(TimeSpan.Zero), "the admitted player lost its game\n" + Describe(keeper, server));
    }

    [Fact]
    public void AHeadlessClientThatCannotGetIntoAGameSaysWhyAndExitsWithOne()
    {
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
        Assert.True(server.WaitForOutput("Spawner successfully created", Loopback.StartTimeout), Describe(server));
        return server;
    }

    private ServerProcess StartClient(string name) => Start(
        "--headless", "--autoplay", "--name", name, "-orvMasterIp", "127.0.0.1", "-orvMasterPort", _masterPort.ToString(CultureInfo.InvariantCulture));

    private ServerProcess Start(params string[] arguments)
    {
        var process = new ServerProcess(_environment, arguments);
        _processes.Add(process);
        return process;
    }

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

    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    private static string Describe(params ServerProcess[] processes) =>
        string.Join("\n----\n", processes.Select(p => string.Join("\n", p.Stdout.Concat(p.Stderr))));

    [GeneratedRegex(@"Connecting to the game server at [^:]+:(\d+)")]
    private static partial Regex GameServerLine();
}
