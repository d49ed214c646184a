/*
 * Runs server and client managers in one process over real UDP loopback: player traffic, a full
 * server, a busy port and an address that cannot resolve. UdpServer comes first, because the port
 * a client needs is only known once the server is listening. After that nothing moves until
 * StepUntil runs the engine, so handlers attached between a start and the first wait still see the
 * connection being made.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using HexKnockout.Engine.Networking;

namespace HexKnockout.Engine.Tests.Networking;

/// <summary>
/// The layer over real LiteNetLib sockets on loopback. Frames of no game time are stepped while
/// the sockets work, so no time limit of the layer runs out; each wait is bounded by the clock.
/// </summary>
public sealed class SocketTests : EngineTest
{
    /// <summary>
    /// Wall-clock time, used up only when a test is about to fail.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    [Fact]
    public void PlayersCommandsAndMessagesTravelOverUdp()
    {
        // One scene is built ahead of each of the three managers; only the server's carries
        // version 2.0.
        NetFixture.BuildScene(version: "2.0");
        var server = UdpServer(maxConnections: 4);
        var tokens = new List<string>();
        server.RegisterServerHandler(3000, (_, token) => tokens.Add(token));
        var dropped = 0;
        server.ServerConnectionDropped += _ => dropped++;
        NetFixture.BuildScene();
        var a = UdpClient(server.NetworkPort);
        NetFixture.BuildScene();
        var b = UdpClient(server.NetworkPort);
        // Only a sends a token, so the server handler must have run exactly once.
        a.ClientConnected += c => c.Send(3000, "token-a");

        StepUntil(() => NetFixture.PawnsOf(a).Count == 2 && NetFixture.PawnsOf(b).Count == 2);
        NetFixture.LocalPawn(a).SetNameAndSkin(9, "udp");
        StepUntil(() => NetFixture.PawnsOf(b).Any(p => p.playerName == "udp"));
        b.StopClient();
        // The drop event on the server and the loss of the pawn on a need not come in the same
        // step, so both are awaited.
        StepUntil(() => dropped == 1 && NetFixture.PawnsOf(a).Count == 1);

        Assert.Equal(["token-a"], tokens);
        Assert.Equal(1, server.PlayerCount);
        Assert.True(a.IsClientConnected);
        a.StopClient();
        server.StopServer();
    }

    [Fact]
    public void AConnectionBeyondTheMaximumIsRefusedOverUdp()
    {
        var server = UdpServer(maxConnections: 1);
        var first = UdpClient(server.NetworkPort);
        StepUntil(() => first.IsClientConnected);
        var second = UdpClient(server.NetworkPort);

        StepUntil(() => !second.IsClientActive);

        Assert.True(first.IsClientConnected);
        Assert.Equal(1, server.PlayerCount);
        first.StopClient();
        server.StopServer();
    }

    [Fact]
    public void AServerCannotListenOnAUdpPortInUse()
    {
        // The framework's socket class, not the helper method below. Port 0 lets the system pick a
        // free port, which stays taken until the test ends.
        using var taken = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        var port = ((IPEndPoint)taken.Client.LocalEndPoint!).Port;
        var manager = NetFixture.Manager("Server manager");
        manager.NetworkPort = port;
        var errors = ExpectErrors();

        Assert.False(manager.StartServer());
        Assert.Equal([$"The network server cannot listen on port {port}"], errors);
    }

    [Fact]
    public void AnAddressThatDoesNotResolveEndsTheClient()
    {
        var client = NetFixture.Manager("Client manager");
        client.NetworkAddress = "no such host.invalid";
        var disconnected = 0;
        client.ClientDisconnected += _ => disconnected++;

        // No step follows, so the failure has to be reported before StartClient returns; the
        // handler is therefore attached first.
        client.StartClient();

        Assert.False(client.IsClientActive);
        Assert.Equal(1, disconnected);
    }

    private static NetworkManager UdpServer(int maxConnections)
    {
        var server = NetFixture.Manager("Server manager");
        // Port 0 asks for any free port; once started, NetworkPort holds the real one.
        server.NetworkPort = 0;
        server.MaxConnections = maxConnections;
        server.PlayerTemplate = NetFixture.PlayerTemplate;
        Assert.True(server.StartServer());
        Assert.NotEqual(0, server.NetworkPort);
        return server;
    }

    private static NetworkManager UdpClient(int port)
    {
        var client = NetFixture.Manager("Client manager");
        client.NetworkAddress = "127.0.0.1";
        client.NetworkPort = port;
        client.StartClient();
        return client;
    }

    /// <summary>
    /// The condition is evaluated again after the loop, so it must be free of side effects and may
    /// still come true at the last moment.
    /// </summary>
    private static void StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < Limit)
        {
            EngineLoop.Step(0f);
            // Gives other threads, such as those serving the sockets, a chance to run between
            // steps.
            Thread.Yield();
        }

        Assert.True(condition(), "the condition did not come true in time");
    }
}
