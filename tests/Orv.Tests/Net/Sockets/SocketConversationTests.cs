/*
 * Holds the conversations that each transport's subclass inherits, with the subclass supplying
 * sockets, ports and the end of a failed attempt. The constructor starts the server and records
 * its peers, disconnects and received texts in shared lists. Tests then open clients through the
 * helpers, act on either end, and step the engine until the lists or callbacks show the result.
 * Clients must come from NewClient or ConnectedClient so that Dispose can close them before the
 * server stops.
 */
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Net.Sockets;

/// <summary>
/// Conversations every transport must carry the same way: a real server socket and real client
/// sockets on loopback, driven by stepping the engine loop.
/// </summary>
public abstract class SocketConversationTests : FrameworkTest
{
    /// <summary>
    /// The server answers Echo with the text plus "!", and only records the rest.
    /// </summary>
    protected const short Echo = 1;
    protected const short Silent = 2;
    /// <summary>
    /// No client handler is set for this code, which is what makes a client report it as missing.
    /// </summary>
    protected const short Missing = 3;
    protected const short Push = 4;

    private readonly List<IClientSocket> _clients = [];

    /// <summary>
    /// Calls the subclass's overrides before the subclass's own constructor body has run, so
    /// CreateServer and Listen must not depend on anything set there.
    /// </summary>
    protected SocketConversationTests()
    {
        Server = CreateServer();
        Server.Connected += OnServerConnected;
        Server.Disconnected += ServerDisconnects.Add;
        Port = Listen(Server);
    }

    protected IServerSocket Server { get; }

    protected int Port { get; }

    /// <summary>The server ends of the connections, in the order they were announced.</summary>
    protected List<IPeer> ServerPeers { get; } = [];

    protected List<IPeer> ServerDisconnects { get; } = [];

    /// <summary>The texts of the Echo and Silent messages the server received, in order.</summary>
    protected List<string> Received { get; } = [];

    public override void Dispose()
    {
        foreach (var client in _clients)
            client.Disconnect();
        Server.Stop();
        base.Dispose();
    }

    protected abstract IServerSocket CreateServer();

    /// <summary>Listens on a port the system chooses and returns it.</summary>
    protected abstract int Listen(IServerSocket server);

    protected abstract IClientSocket CreateClientSocket();

    /// <summary>A port of this transport on which nothing listens.</summary>
    protected abstract int UnusedPort();

    /// <summary>Sees a connection attempt to <see cref="UnusedPort"/> to its transport's end.</summary>
    protected abstract void AssertAttemptEnds(IClientSocket client);

    protected IClientSocket NewClient()
    {
        var client = CreateClientSocket();
        _clients.Add(client);
        return client;
    }

    protected IClientSocket ConnectedClient()
    {
        var client = NewClient();
        // The two ends learn of the connection in separate steps. Comparing with the earlier count
        // makes the wait cover this client's peer even when others are connected, and keeps
        // ServerPeers in the order the clients were made.
        var known = ServerPeers.Count;
        client.Connect("127.0.0.1", Port);
        Pump.Until(() => client.IsConnected && ServerPeers.Count > known, "the connection on both ends");
        return client;
    }

    /// <summary>
    /// Returns the status and text joined by a space, so a request "hi" gives "Success hi!". The
    /// wait also ends on a failed status, which then shows up in the compared string.
    /// </summary>
    protected string Ask(IClientSocket client, string text)
    {
        string? answer = null;
        client.SendMessage(Echo, text, (status, response) => answer = status + " " + response?.AsString());
        Pump.Until(() => answer != null, "the answer to " + text);
        return answer!;
    }

    [Fact]
    public void ARequestIsAnsweredAndThreeMessagesOfOneFrameArriveInOrder()
    {
        var client = ConnectedClient();

        Assert.Equal("Success hi!", Ask(client, "hi"));

        client.SendMessage(Silent, "a");
        client.SendMessage(Silent, "b");
        client.SendMessage(Silent, "c");
        // Four, because the request "hi" was recorded too.
        Pump.Until(() => Received.Count == 4, "three more messages");
        Assert.Equal(["hi", "a", "b", "c"], Received);
        Log.AssertNoErrors();
    }

    [Fact]
    public void WaitConnectionCallsBackOnceWhenNothingListens()
    {
        var client = NewClient();
        client.Connect("127.0.0.1", UnusedPort());
        var calls = new List<bool>();

        // With a timeout of 1 s, nothing may be called at 0.9 s, one call must have come by 1.1 s,
        // and there must still be only one at 3.1 s.
        client.WaitConnection(socket => calls.Add(socket.IsConnected), 1);
        Pump.Advance(0.9f);
        Assert.Empty(calls);
        Pump.Advance(0.2f);
        Assert.Equal([false], calls);
        Pump.Advance(2f);

        Assert.Equal([false], calls);
        Assert.False(client.IsConnected);
        AssertAttemptEnds(client);
    }

    [Fact]
    public void WaitConnectionOnAConnectedSocketCallsBackAtOnce()
    {
        var client = ConnectedClient();
        var calls = 0;

        // No frame is stepped before the check, so the callback has to run inside the call itself.
        client.WaitConnection(_ => calls++, 1);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void ARequestWithoutAClientHandlerIsAnsweredErrorAndAPlainMessageIsDropped()
    {
        var client = ConnectedClient();
        var pushed = new List<string>();
        client.SetHandler(Push, m => pushed.Add(m.AsString()));
        var serverPeer = ServerPeers[0];
        ResponseStatus? status = null;
        byte[]? payload = null;

        serverPeer.SendMessage(Missing, "?", (s, response) => (status, payload) = (s, response?.AsBytes()));
        serverPeer.SendMessage(Missing, "plain");
        // Sent last, so when it arrives the plain message before it has already been through the
        // client.
        serverPeer.SendMessage(Push, "handled");
        Pump.Until(() => status != null && pushed.Count == 1, "the answer and the pushed message");

        Assert.Equal(ResponseStatus.Error, status);
        Assert.Equal([], payload!);
        Assert.Equal(["handled"], pushed);
        // Two messages had no handler, yet exactly one error may be logged.
        var error = Assert.Single(Log.Errors);
        Assert.Equal("Connection is missing a handler. OpCode: " + Missing, error.Text);
    }

    [Fact]
    public void ReconnectMakesANewPeerWhoseOldRequestsNeverCallBack()
    {
        var client = ConnectedClient();
        var oldCalls = 0;
        // The request times out after 1 s and the server never answers it. Stepping 3 s after the
        // reconnect passes that timeout, so a callback left alive on the old peer would be
        // counted.
        client.SendMessage(Silent, "unanswered", (_, _) => oldCalls++, 1);
        Pump.Until(() => Received.Contains("unanswered"), "the unanswered request to arrive");
        // Taken before Reconnect, since the Peer property returns the new peer afterwards.
        var oldPeer = client is BaseClientSocket socket ? socket.Peer : null;

        client.Reconnect();
        Pump.Until(() => client.IsConnected && ServerPeers.Count == 2, "the new connection");
        Pump.Advance(3f);

        Assert.Equal(0, oldCalls);
        Assert.NotSame(oldPeer, ((BaseClientSocket)client).Peer);
        Assert.Contains(ServerPeers[0], ServerDisconnects);
        Assert.Equal("Success again!", Ask(client, "again"));
    }

    [Fact]
    public void AClientDisconnectIsReportedOnBothEnds()
    {
        var client = ConnectedClient();
        var statuses = new List<ConnectionStatus>();
        // Subscribed only after connecting, so the list holds nothing but the disconnect.
        client.StatusChanged += statuses.Add;

        client.Disconnect();
        Pump.Until(() => ServerDisconnects.Count == 1, "the server to see the disconnect");

        Assert.Equal([ConnectionStatus.Disconnected], statuses);
        Assert.Same(ServerPeers[0], ServerDisconnects[0]);
        Assert.False(ServerPeers[0].IsConnected);
    }

    [Fact]
    public void AServerPeerDisconnectAndAServerStopCloseTheirClients()
    {
        var first = ConnectedClient();
        var second = ConnectedClient();
        var firstPeerDisconnects = 0;
        ((BaseClientSocket)first).Peer.Disconnected += _ => firstPeerDisconnects++;

        // The first client's peer, because ConnectedClient waits for each announcement before the
        // next client starts.
        ServerPeers[0].Disconnect("bye");
        Pump.Until(() => first.Status == ConnectionStatus.Disconnected, "the first client to be disconnected");
        Assert.Equal([ServerPeers[0]], ServerDisconnects);
        Assert.Equal(1, firstPeerDisconnects);
        Assert.False(first.IsConnected);
        Assert.True(second.IsConnected);

        Server.Stop();
        Pump.Until(() => second.Status == ConnectionStatus.Disconnected, "the second client to be disconnected");
        // The first peer was already in the list, so stopping must add only the second and not
        // report the first again.
        Assert.Equal(ServerPeers, ServerDisconnects);
    }

    private void OnServerConnected(IPeer peer)
    {
        ServerPeers.Add(peer);
        // Attached during the announcement, so no message of the new peer can be handled before it
        // is recorded.
        peer.MessageReceived += message =>
        {
            Received.Add(message.AsString());
            if (message.OpCode == Echo)
                message.Respond(message.AsString() + "!", ResponseStatus.Success);
        };
    }
}
