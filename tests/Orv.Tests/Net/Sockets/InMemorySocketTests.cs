/*
 * Runs client and server sockets over an in-memory network, with engine steps standing in for real
 * frames. A server listens on port 7000 for each test, and the peers it accepts are collected so
 * that tests can speak from the server side. Connecting and messages take effect as frames pass,
 * so the tests call Frames between an action and its check. The network is static state shared
 * between tests and is reset before and after each one.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Net.Sockets;

public sealed class InMemorySocketTests : FrameworkTest
{
    private const short Echo = 1;
    private const short Missing = 2;
    private readonly InMemoryServerSocket _server = new();
    private readonly List<IPeer> _serverPeers = [];

    public InMemorySocketTests()
    {
        InMemoryNetwork.Reset();
        // Subscribed before listening starts, so no accepted peer can be missed.
        _server.Connected += _serverPeers.Add;
        _server.Listen(7000);
    }

    public override void Dispose()
    {
        _server.Stop();
        InMemoryNetwork.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Steps the engine by 0.02 seconds per frame, so 50 frames make one second of engine time.
    /// </summary>
    private static void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            EngineLoop.Step(0.02f);
    }

    [Fact]
    public void RequestsBeforeAnyConnectAreAnsweredNotConnectedAtOnce()
    {
        var client = new InMemoryClientSocket();
        ResponseStatus? status = null;

        // No frame is run afterwards: without a connection the callback has to come from within
        // SendMessage itself.
        client.SendMessage(Echo, "hi", (s, _) => status = s);

        Assert.Equal(ResponseStatus.NotConnected, status);
    }

    [Fact]
    public void ClientAndServerTalkThroughTheFramePump()
    {
        var client = new InMemoryClientSocket();
        var statuses = new List<ConnectionStatus>();
        client.StatusChanged += statuses.Add;

        client.Connect("127.0.0.1", 7000);
        // The tests that go on to use a connection allow two frames for it to be set up on both
        // sides.
        Frames(2);

        Assert.True(client.IsConnected);
        Assert.Equal([ConnectionStatus.Connecting, ConnectionStatus.Connected], statuses);
        var serverPeer = Assert.Single(_serverPeers);
        // Attached after connecting and before the request, which would otherwise find nobody to
        // answer it.
        serverPeer.MessageReceived += m => m.Respond(m.AsString() + "!", ResponseStatus.Success);

        string? answer = null;
        client.SendMessage(Echo, "hi", (_, response) => answer = response!.AsString());
        Assert.Null(answer);
        Frames(1);

        Assert.Equal("hi!", answer);
    }

    [Fact]
    public void ARequestWithoutAClientHandlerIsAnsweredErrorAndAPlainMessageIsDropped()
    {
        var client = new InMemoryClientSocket();
        var handled = new List<string>();
        client.SetHandler(Echo, m => handled.Add(m.AsString()));
        client.Connect("127.0.0.1", 7000);
        Frames(2);
        var serverPeer = Assert.Single(_serverPeers);

        ResponseStatus? status = null;
        // The request expects an answer, so the client replies Error on its own; the plain message
        // below has nobody to tell and leaves just the log entry.
        serverPeer.SendMessage(Missing, "?", (s, _) => status = s);
        serverPeer.SendMessage(Missing, "plain");
        serverPeer.SendMessage(Echo, "handled");
        Frames(1);

        Assert.Equal(ResponseStatus.Error, status);
        Assert.Equal(["handled"], handled);
        Assert.Contains(Log.Errors, l => l.Text == "Connection is missing a handler. OpCode: " + Missing);
    }

    [Fact]
    public void RemoveHandlerLeavesAReplacementInPlace()
    {
        var client = new InMemoryClientSocket();
        var old = client.SetHandler(Echo, _ => { });
        var newer = client.SetHandler(Echo, _ => { });
        // Removal goes by the handler object and not by its op code alone, so removing the
        // replaced one must not unregister the newer.
        client.RemoveHandler(old);
        client.Connect("127.0.0.1", 7000);
        Frames(2);
        ResponseStatus? status = null;

        // Had the newer handler been removed too, the client would have answered Error and logged
        // it.
        _serverPeers[0].SendMessage(Echo, "?", (s, _) => status = s);
        Frames(1);

        Assert.NotSame(old, newer);
        Assert.Null(status); // the newer handler took it and did not answer
        Log.AssertNoErrors();
    }

    [Fact]
    public void WaitConnectionCallsBackOnceAfterTheTimeOutWhenNobodyListens()
    {
        var client = new InMemoryClientSocket();
        client.Connect("127.0.0.1", 7999);
        var calls = 0;
        client.WaitConnection(s => { calls++; Assert.False(s.IsConnected); }, 1);

        // 45 frames are 0.9 seconds, short of the one-second limit; ten more reach 1.1, and the
        // count must then be exactly one.
        Frames(45);
        Assert.Equal(0, calls);
        Frames(10);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void ServerStopDisconnectsItsClients()
    {
        var client = new InMemoryClientSocket();
        var disconnects = 0;
        client.Disconnected += () => disconnects++;
        client.Connect("127.0.0.1", 7000);
        Frames(2);

        // No frame follows, so the client must learn of the stop during this call. Dispose stops
        // the server again, which therefore has to be allowed.
        _server.Stop();

        Assert.Equal(1, disconnects);
        Assert.Equal(ConnectionStatus.Disconnected, client.Status);
    }
}
