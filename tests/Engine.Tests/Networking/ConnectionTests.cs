/*
 * Pins the life of network connections and their players: joining, refusal, replacement, dropping,
 * plain string messages and shutdown. NetFixture supplies a simulated network with a chosen
 * latency, and server and clients run in one process as separate managers. Nothing travels until
 * frames are stepped, so tests act on one side, call Steps or StepUntil, then check the others.
 * Ids and pawns needed later are read before a client stops or a player is replaced, because the
 * objects are gone afterwards.
 */
using System.Numerics;
using HexKnockout.Engine.Networking;

namespace HexKnockout.Engine.Tests.Networking;

public sealed class ConnectionTests : EngineTest
{
    private const short AccessMsgType = 3000;

    [Fact]
    public void ReplacingAPlayerSpawnsTheNewObjectAndDestroysTheOldOneEverywhere()
    {
        var net = new NetFixture(latency: 0.03f);
        var (server, a, b) = net.StartMatch();
        // The only start position registered by the test, and a distinctive one, so the new pawn's
        // place shows that it was used.
        server.RegisterStartPosition(new GameObject("Start") { Transform = { Position = new Vector3(5, 1, 5) } }.Transform);
        var old = NetFixture.LocalPawn(a);
        // Kept as a number, because the old object is destroyed by the time the ids are compared.
        var oldId = old.NetId;

        old.Respawn();
        // Waits for both clients: a has to receive its new pawn and b has to lose the old one, and
        // the two need not happen in the same frame.
        NetFixture.StepUntil(() => NetFixture.LocalPawn(a).NetId != oldId && NetFixture.PawnsOf(b).All(p => p.NetId != oldId));

        var fresh = NetFixture.LocalPawn(a);
        Assert.Equal(new Vector3(5, 1, 5), fresh.Transform.Position);
        Assert.True(fresh.isDead);
        // Two players on each of three managers: a count of three would mean that the old pawn was
        // left behind, a count of one that the new one never arrived.
        Assert.All([server, a, b], m => Assert.Equal(2, NetFixture.PawnsOf(m).Count));
        Assert.Contains(NetFixture.PawnsOf(b), p => p.NetId == fresh.NetId && !p.IsLocalPlayer);
        Assert.Equal(2, server.PlayerCount);
        Assert.Equal(fresh.NetId, server.Connections.Single(c => c.PlayerIdentity?.NetId == fresh.NetId).PlayerIdentity!.NetId);
        Assert.True(old.IsDestroyed);
    }

    [Fact]
    public void ACommandOnAPlayerReplacedMeanwhileIsIgnored()
    {
        var net = new NetFixture(latency: 0.05f);
        var (server, a, _) = net.StartMatch();
        var log = NetFixture.CaptureLog();
        var old = NetFixture.LocalPawn(a);
        var serverOld = net.ServerPawnOf(a);

        server.ReplacePlayerForConnection(serverOld.Owner!, server.Instantiate(NetFixture.PlayerTemplate, Vector3.Zero, Quaternion.Identity));
        // The client has not stepped since the replacement, so it still holds the old pawn and
        // sends the command under the old net id. The server no longer knows that id, logs it, and
        // leaves the new pawn dead as it began.
        old.SetDead(false);
        NetFixture.Steps(12);

        Assert.True(serverOld.IsDestroyed);
        Assert.True(net.ServerPawnOf(a).isDead);
        Assert.Single(log, line => line.Contains("which no longer exists, is ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void AClientThatDropsInTheMiddleLeavesEverywhereAndTheRestPlayOn()
    {
        var net = new NetFixture(latency: 0.04f);
        var (server, a, b) = net.StartMatch();
        var dropped = new List<int>();
        server.ServerConnectionDropped += c => dropped.Add(c.ConnectionId);
        // The connection is found through its pawn's net id, the one value both sides share.
        var aConnection = server.Connections.Single(c => c.PlayerIdentity?.NetId == NetFixture.LocalPawn(a).NetId).ConnectionId;
        var aPawnId = NetFixture.LocalPawn(a).NetId;

        NetFixture.LocalPawn(a).SetNameAndSkin(3, "half-sent");
        // One frame lies between the command and the stop, so the client leaves in the middle of
        // an exchange. What becomes of that name is not checked.
        NetFixture.Steps(1);
        a.StopClient();
        NetFixture.StepUntil(() => NetFixture.PawnsOf(b).Count == 1);
        NetFixture.LocalPawn(b).SetNameAndSkin(5, "still here");
        NetFixture.Steps(10);

        // Comparing the whole list also proves that the drop is reported once, and for the right
        // connection.
        Assert.Equal([aConnection], dropped);
        Assert.Equal(1, server.PlayerCount);
        Assert.DoesNotContain(NetFixture.PawnsOf(server), p => p.NetId == aPawnId);
        Assert.Equal("still here", net.ServerPawnOf(b).playerName);
        Assert.Empty(NetFixture.PawnsOf(a));
        Assert.False(a.IsClientConnected);
    }

    [Fact]
    public void AServerThatGoesAwayDisconnectsItsClient()
    {
        var net = new NetFixture(latency: 0.02f);
        var (server, a, _) = net.StartMatch();
        var disconnected = 0;
        a.ClientDisconnected += _ => disconnected++;

        // Only the server is stopped; the client has to notice through the network, raise
        // ClientDisconnected once and remove its pawns.
        server.StopServer();
        NetFixture.StepUntil(() => !a.IsClientActive);

        Assert.Equal(1, disconnected);
        Assert.Empty(NetFixture.PawnsOf(a));
        Assert.Empty(NetFixture.PawnsOf(server));
    }

    [Fact]
    public void AConnectionBeyondTheMaximumIsRefused()
    {
        var net = new NetFixture(latency: 0.01f);
        var server = net.StartServer(maxConnections: 2);
        net.StartClient();
        net.StartClient();
        // Both places must be taken before the third client starts, or it might not be the one
        // that is refused.
        NetFixture.StepUntil(() => server.PlayerCount == 2);
        var third = net.StartClient();
        var refused = 0;
        // Attached after StartClient but before any step, early enough because the refusal arrives
        // only while frames are stepped.
        third.ClientDisconnected += _ => refused++;
        NetFixture.StepUntil(() => !third.IsClientActive);

        Assert.Equal(1, refused);
        Assert.Equal(2, server.PlayerCount);
        Assert.All(net.Clients.Take(2), c => Assert.True(c.IsClientConnected));
    }

    [Fact]
    public void AStringMessageOfType3000ReachesTheServerHandlerWithItsConnection()
    {
        var net = new NetFixture(latency: 0.02f);
        var server = net.StartServer();
        var received = new List<(int Id, string Token)>();
        server.RegisterServerHandler(AccessMsgType, (connection, token) =>
        {
            received.Add((connection.ConnectionId, token));
            // Answers on the connection handed to the handler, so the reply seen by the client
            // proves that it is the sender's own.
            connection.Send(AccessMsgType, "ok " + token);
        });
        var client = net.StartClient();
        var answers = new List<string>();
        client.RegisterClientHandler(AccessMsgType, (_, text) => answers.Add(text));
        client.ClientConnected += connection => connection.Send(AccessMsgType, "6f1c-token");

        NetFixture.StepUntil(() => answers.Count == 1);

        var serverSide = Assert.Single(server.Connections);
        Assert.Equal([(serverSide.ConnectionId, "6f1c-token")], received);
        Assert.Equal(["ok 6f1c-token"], answers);
    }

    [Theory]
    [InlineData('x', 4096)]
    [InlineData('ç', 2048)]
    public void AStringLongerThanTheNetworkCarriesArrivesCutAndTheConnectionStays(char letter, int expectedLength)
    {
        var net = new NetFixture();
        var server = net.StartServer();
        var received = new List<string>();
        server.RegisterServerHandler(AccessMsgType, (_, text) => received.Add(text));
        var client = net.StartClient();
        NetFixture.StepUntil(() => client.IsClientConnected);
        var log = NetFixture.CaptureLog();

        client.ClientConnection!.Send(AccessMsgType, new string(letter, 5000));
        NetFixture.Steps(3);

        Assert.Equal(new string(letter, expectedLength), Assert.Single(received));
        Assert.Single(log, line => line.StartsWith("Warning: A string of 5000 characters", StringComparison.Ordinal));
        Assert.True(client.IsClientConnected);
    }

    [Fact]
    public void ConnectionIdsAreNeverReusedWithinARun()
    {
        var net = new NetFixture();
        var server = net.StartServer();
        var seen = new List<int>();
        server.ServerConnected += c => seen.Add(c.ConnectionId);
        for (var i = 0; i < 3; i++)
        {
            var client = net.StartClient();
            NetFixture.StepUntil(() => client.IsClientConnected);
            client.StopClient();
            // Waits until the server has let the connection go, so that its id would be free if
            // ids were handed out again.
            NetFixture.StepUntil(() => server.Connections.Count == 0);
        }

        Assert.Equal(3, seen.Distinct().Count());
        Assert.True(seen[0] < seen[1] && seen[1] < seen[2]);
    }

    [Fact]
    public void AMessageOfAnUnhandledTypeIsLoggedAndTheConnectionStays()
    {
        var net = new NetFixture();
        var server = net.StartServer();
        var client = net.StartClient();
        NetFixture.StepUntil(() => client.IsClientConnected);
        // Captured after the connection is made, so the single warning expected below cannot be
        // confused with lines from joining.
        var log = NetFixture.CaptureLog();

        client.ClientConnection!.Send(42, "nobody listens");
        NetFixture.Steps(3);

        Assert.Single(log, line => line.StartsWith("Warning: Network: no handler for message type 42 from", StringComparison.Ordinal));
        Assert.True(client.IsClientConnected);
        Assert.Single(server.Connections);
    }

    [Fact]
    public void AClientGivesUpWhenNobodyListens()
    {
        var net = new NetFixture(latency: 0.05f);
        var client = NetFixture.Manager("Lonely client");
        // Set up by hand with a port on which no server was started, while sharing the fixture's
        // network and its latency.
        client.Network = net.Network;
        client.NetworkPort = 1500;
        var disconnected = 0;
        client.ClientDisconnected += _ => disconnected++;

        client.StartClient();
        NetFixture.StepUntil(() => !client.IsClientActive, maxFrames: 60);

        // ClientDisconnected is raised for a failed attempt too, although the client was never
        // connected.
        Assert.Equal(1, disconnected);
        Assert.False(client.IsClientConnected);
    }

    [Fact]
    public void QuittingTheApplicationClosesTheConnections()
    {
        var net = new NetFixture(latency: 0.02f);
        var (server, a, _) = net.StartMatch();
        var dropped = 0;
        server.ServerConnectionDropped += _ => dropped++;

        // No frame is stepped afterwards: server and clients must be closed, and both drops
        // reported, by the time Quit returns.
        Application.Quit();

        Assert.False(server.IsServerActive);
        Assert.False(a.IsClientActive);
        Assert.Equal(2, dropped);
    }

    [Fact]
    public void AServerCannotListenOnAPortTaken()
    {
        var net = new NetFixture();
        var first = net.StartServer();
        var second = NetFixture.Manager("Second server");
        // Both servers must share one network, since a port counts as taken only within it.
        second.Network = net.Network;
        second.NetworkPort = first.NetworkPort;
        var errors = ExpectErrors();

        Assert.False(second.StartServer());
        Assert.False(second.IsServerActive);
        // StartServer reports the failure by returning false and logging one error, so callers
        // have to check the result rather than expect an exception.
        Assert.Equal([$"The network server cannot listen on port {first.NetworkPort}"], errors);
    }
}
