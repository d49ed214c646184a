/*
 * Starts a host with an auth module on a free loopback port and logs in two clients, one after the
 * other, while both stay connected. The server socket factory is static, so the constructor swaps
 * it before StartServer needs a socket and Dispose puts the old one back. StepUntil moves the
 * engine along during every wait.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Auth;

/// <summary>The whole guest log-in, key exchange included, over real WebSocket connections on loopback.</summary>
public sealed class WebSocketGuestLogInTests : FrameworkTest
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Field initializers run before the base constructor, so this holds the factory as it was
    /// before any set-up of this test.
    /// </summary>
    private readonly Func<IServerSocket> _serverSockets = Orv.Advanced.ServerSocketFactory;
    private readonly ServerBehaviour _host;
    private readonly AuthModule _module;
    private readonly int _port = FreePort();
    private readonly List<ClientSocketWs> _clients = [];

    public WebSocketGuestLogInTests()
    {
        Orv.Advanced.ServerSocketFactory = () => new ServerSocketWs();
        var server = new GameObject("Server");
        // The object stays inactive while it is put together, so the host comes alive with the
        // auth module already beneath it.
        server.SetActive(false);
        _host = server.AddComponent<ServerBehaviour>();
        var auth = new GameObject("Auth");
        auth.Transform.SetParent(server.Transform);
        _module = auth.AddComponent<AuthModule>();
        server.SetActive(true);
        _host.StartServer(_port);
    }

    public override void Dispose()
    {
        foreach (var client in _clients)
            client.Disconnect();
        _host.StopServer();
        base.Dispose();
        Orv.Advanced.ServerSocketFactory = _serverSockets;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port; the probe is stopped so that the host can
        // bind the number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    // Real sockets deliver on their own threads, so frames are stepped with real time between them, within a limit.
    private static void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < _timeout, what);
            Thread.Sleep(5);
            EngineLoop.Step(0.02f);
        }
    }

    [Fact]
    public void TwoClientsLogInAsGuestsOverWebSocket()
    {
        var names = new List<string?>();
        foreach (var _ in Enumerable.Range(0, 2))
        {
            var socket = new ClientSocketWs();
            _clients.Add(socket);
            socket.Connect("127.0.0.1", _port);
            StepUntil(() => socket.IsConnected, "the client did not connect");
            var client = new OrvAuthClient(socket);

            string? error = null;
            client.LogInAsGuest((account, e) =>
            {
                names.Add(account?.Username);
                error = e;
            });
            // Waiting for either outcome lets a refused log-in end the wait at once, and the next
            // assertion then shows its error.
            StepUntil(() => client.IsLoggedIn || error != null, "no answer to the guest log-in");
            Assert.Null(error);
        }

        Assert.Equal(["Guest-0", "Guest-1"], names);
        Assert.Equal(2, _module.LoggedInUsers.Count);
        // A key on each peer shows that the key exchange took place on both connections.
        Assert.All(_host.ConnectedPeers.Values, peer => Assert.NotNull(peer.GetExtension<PeerSecurityExtension>()!.AesKey));
    }
}
