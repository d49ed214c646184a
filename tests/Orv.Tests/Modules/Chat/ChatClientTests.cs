/*
 * Checks how the chat client reports outcomes at its edges: without a connection, with a
 * connection passed per call, and with a refusal that carries no text. Callbacks store their
 * result in a local or go through the base class helpers, which wait for the answer. The first
 * test uses no helper, because there the answer has to come within the call itself.
 */
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Modules.Chat;

public sealed class ChatClientTests : ChatModuleTest
{
    public static TheoryData<string> Operations => new()
    {
        "PickUsername", "JoinChannel", "LeaveChannel", "SetDefaultChannel", "SendToDefaultChannel",
        "SendChannelMessage", "SendPrivateMessage", "GetMyChannels", "GetUsersInChannel",
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EveryRequestOnAClosedConnectionFailsAtOnceWithNotConnected(string operation)
    {
        // Built directly and not through Connect(), so this socket has no connection.
        var closed = new InMemoryClientSocket();
        var client = new OrvChatClient(closed);
        (bool Ok, string? Error, List<string>? Names)? outcome = null;
        SuccessCallback done = (ok, error) => outcome = (ok, error, null);
        // List callbacks carry no success flag, so Ok is stored as false to let one assertion
        // serve both callback shapes.
        void Listed(List<string> names, string? error) => outcome = (false, error, names);

        switch (operation)
        {
            case "PickUsername": client.PickUsername("Alice", done); break;
            case "JoinChannel": client.JoinChannel("Lobby", done); break;
            case "LeaveChannel": client.LeaveChannel("Lobby", done); break;
            case "SetDefaultChannel": client.SetDefaultChannel("Lobby", done); break;
            case "SendToDefaultChannel": client.SendToDefaultChannel("hi", done); break;
            case "SendChannelMessage": client.SendChannelMessage("Lobby", "hi", done); break;
            case "SendPrivateMessage": client.SendPrivateMessage("Bob", "hi", done); break;
            case "GetMyChannels": client.GetMyChannels(Listed); break;
            // A name added to Operations without its own case would land here and test
            // GetUsersInChannel again.
            default: client.GetUsersInChannel("Lobby", Listed); break;
        }

        // No frames run before this check, so the callback must have been invoked synchronously.
        Assert.NotNull(outcome);
        Assert.Equal((false, "Not connected"), (outcome.Value.Ok, outcome.Value.Error));
        Assert.True(outcome.Value.Names is null or { Count: 0 });
    }

    [Fact]
    public void TheFormsWithAConnectionTalkOverThatConnection()
    {
        // This client's own socket is unconnected, so a call that ignored the connection argument
        // would fail with "Not connected".
        var unused = new OrvChatClient(new InMemoryClientSocket());
        var alice = Joined(NewUser("Alice"), "Lobby");
        var other = Connect();

        Assert.Equal((true, null), Succeeds(callback => unused.PickUsername("Bob", callback, other)));
        Assert.Equal((true, null), Succeeds(callback => unused.JoinChannel("Lobby", callback, other)));
        Assert.Equal((true, null), Succeeds(callback => unused.SendToDefaultChannel("hi", callback, other)));
        Assert.Equal(["Alice", "Bob"], Names(done => unused.GetUsersInChannel("Lobby", (n, e) => done(n, e), other)).Names.Order());
        Assert.Equal(["Lobby"], Names(done => unused.GetMyChannels((n, e) => done(n, e), other)).Names);
        // The answer to the sender does not prove delivery to others; these frames let the message
        // reach Alice.
        Frames(2);

        Assert.Equal(["Bob@Lobby: hi"], alice.Heard);
    }

    [Fact]
    public void ARefusalWithoutTextIsAnUnknownError()
    {
        var user = NewUser("Alice");
        // Answers with a bare Failed status, which leaves the client to supply the error text.
        Host.SetHandler(OrvOpCodes.GetCurrentChannels, message => message.Respond(ResponseStatus.Failed));

        var (names, error) = Names(done => user.Chat.GetMyChannels((n, e) => done(n, e)));

        Assert.Equal("Unknown error", error);
        Assert.Empty(names);
    }
}
