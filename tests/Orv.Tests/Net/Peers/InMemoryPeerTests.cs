/*
 * Exercises a linked pair of in-memory peers. A sent message waits until DeliverPending or an
 * engine step hands it over, and a handler's response waits in the same way before it reaches the
 * callback of the request. The fixture owns both ends and disposes them before the base class
 * cleans up.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Net.Peers;

public sealed class InMemoryPeerTests : FrameworkTest
{
    private readonly InMemoryPeer _client;
    private readonly InMemoryPeer _server;

    public InMemoryPeerTests()
    {
        (_client, _server) = InMemoryPeer.CreatePair();
    }

    public override void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void RequestIsAnsweredAcrossThePairOnlyWhenDelivered()
    {
        _server.MessageReceived += m => m.Respond(m.AsInt() * 2, ResponseStatus.Success);
        int? answer = null;

        _client.SendMessage(OrvOpCodes.FindGames, 21, (status, m) => answer = m!.AsInt());
        Assert.Null(answer);

        // Counts the request and the response it provokes, since one call keeps going until
        // nothing waits; 21 doubled comes back as 42.
        Assert.Equal(2, _client.DeliverPending());
        Assert.Equal(42, answer);
    }

    [Fact]
    public void EachFrameDeliversWhatWasWaitingWhenItBegan()
    {
        _server.MessageReceived += m => m.Respond(ResponseStatus.Success);
        var answered = false;
        _client.SendMessage(OrvOpCodes.FindGames, (_, _) => answered = true);

        // The response is queued during this step, so it was not waiting when the step began and
        // goes out in the next one.
        EngineLoop.Step(0.02f);
        Assert.False(answered);

        EngineLoop.Step(0.02f);
        Assert.True(answered);
    }

    [Fact]
    public void DisconnectClosesBothEndsAndDropsWhatWasNotDelivered()
    {
        var disconnected = new List<IPeer>();
        _client.Disconnected += disconnected.Add;
        _server.Disconnected += disconnected.Add;
        var received = 0;
        _server.MessageReceived += _ => received++;
        _client.SendMessage(OrvOpCodes.ChatMessage, "lost");

        _server.Disconnect("kicked");
        // A repeated disconnect must neither raise the events again nor replace the first reason.
        _server.Disconnect("again");
        _client.SendMessage(OrvOpCodes.ChatMessage, "dropped");
        ResponseStatus? status = null;
        _client.SendMessage(OrvOpCodes.ChatMessage, (s, _) => status = s);

        Assert.Equal(0, _client.DeliverPending());
        Assert.Equal(0, received);
        Assert.Equal([_server, _client], disconnected);
        Assert.False(_client.IsConnected || _server.IsConnected);
        Assert.Equal(("kicked", "kicked"), (_client.DisconnectReason, _server.DisconnectReason));
        Assert.Equal(ResponseStatus.NotConnected, status);
    }

    [Fact]
    public void EndlessConversationFailsInsteadOfHanging()
    {
        _server.MessageReceived += m => m.Respond(ResponseStatus.Success);
        _client.MessageReceived += m => m.Respond(ResponseStatus.Success);
        // Both ends answer whatever arrives, so the exchange never drains and DeliverPending has
        // to throw.
        _client.SendMessage(1);

        Assert.Throws<InvalidOperationException>(() => _client.DeliverPending());
    }
}
