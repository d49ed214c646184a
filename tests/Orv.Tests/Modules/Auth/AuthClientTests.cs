/*
 * Checks the client's side of authentication: what its callbacks receive, when its events fire and
 * what account it remembers. The constructor starts the master that the base class provides, and
 * tests connect to it with NewClient. Two cases need no answer from that master: one uses a socket
 * that was never connected, the other only writes and reads a packet.
 */
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Modules.Auth;

public sealed class AuthClientTests : AuthModuleTest
{
    public AuthClientTests()
    {
        Start();
    }

    [Fact]
    public void EveryOperationOnADisconnectedClientAnswersAtOnce()
    {
        // This socket never connects, and no frame is stepped before the errors are counted, so
        // the callbacks must run inside the calls themselves. Five client operations and one
        // server operation make the six.
        var client = new OrvAuthClient(new InMemoryClientSocket());
        var errors = new List<string?>();

        client.LogInAsGuest((_, error) => errors.Add(error));
        client.Register(new(), (_, error) => errors.Add(error));
        client.ConfirmEmail("abc", (_, error) => errors.Add(error));
        client.RequestPasswordReset("a@b.c", (_, error) => errors.Add(error));
        client.ChangePassword(new PasswordChangeData(), (_, error) => errors.Add(error));
        new OrvAuthServer(client.Connection).GetPeerAccountInfo(1, (_, error) => errors.Add(error));

        Assert.Equal(Enumerable.Repeat<string?>("Not connected to server", 6), errors);

        // A failed log-in leaves no log-in under way, so a registration is not held back.
        client.Register(new(), (_, error) => errors.Add(error));
        Assert.Equal("Not connected to server", errors[^1]);
    }

    [Fact]
    public void AMalformedSuccessAnswerIsAFailureThatLeavesTheClientLoggedOut()
    {
        // Both handlers claim success but send bytes that cannot be read as the expected packet,
        // so the status alone must not log the client in.
        Host.SetHandler(OrvOpCodes.LogIn, message => message.Respond(new byte[] { 0, 0, 0, 9, 1 }, ResponseStatus.Success));
        Host.SetHandler(OrvOpCodes.GetPeerAccountInfo, message => message.Respond(new byte[] { 7 }, ResponseStatus.Success));
        var (socket, client) = NewClient();
        var raised = 0;
        client.LoggedIn += () => raised++;

        var (account, error) = LogIn(client, new() { ["guest"] = "" });
        // A Tuple is a reference, so null means that no answer has come yet, as distinct from an
        // answer whose packet is null.
        Tuple<PeerAccountInfoPacket?, string?>? info = null;
        new OrvAuthServer(socket).GetPeerAccountInfo(0, (packet, e) => info = Tuple.Create(packet, e));

        Assert.Equal((null, "Unknown error"), (account, error));
        Assert.False(client.IsLoggedIn);
        Assert.Null(client.AccountInfo);
        Assert.Equal(0, raised);
        Assert.Equal(Tuple.Create<PeerAccountInfoPacket?, string?>(null, "Unknown error"), Await(() => info));
        Assert.Equal(2, Log.Errors.Count(line => line.Text.StartsWith("Malformed answer to a request", StringComparison.Ordinal)));
        Log.Clear();
    }

    [Fact]
    public void LogOutForgetsTheAccountAndReconnectsWhichEndsTheLogInOnTheMaster()
    {
        var (socket, client) = NewClient();
        var loggedOut = 0;
        client.LoggedOut += () => loggedOut++;

        // Nobody is logged in yet, so no event may be raised.
        client.LogOut();
        Assert.Equal(0, loggedOut);

        LogInAsGuest(client);
        client.LogOut();
        // Time for the old connection to close on the master, which ends the log-in there, and for
        // the new one to open.
        Frames(3);

        Assert.Equal(1, loggedOut);
        Assert.False(client.IsLoggedIn);
        Assert.Null(client.AccountInfo);
        Assert.Empty(Module.LoggedInUsers);
        Assert.True(socket.IsConnected);
        // The number has moved on from the first guest's, so the master treats this as a new
        // log-in and not as the old one resumed.
        Assert.Equal("Guest-1", LogInAsGuest(client).Username);
    }

    [Fact]
    public void AFailedLogInReportsTheMastersTextAndLeavesTheClientLoggedOut()
    {
        var (_, client) = NewClient();
        var raised = 0;
        client.LoggedIn += () => raised++;

        var (account, error) = LogIn(client, new() { ["username"] = "Nobody", ["password"] = "x" });

        // The text is the master's own, passed through unchanged, unlike the client's "Unknown
        // error" for an answer it cannot read.
        Assert.Equal((null, "Invalid Credentials"), (account, error));
        Assert.False(client.IsLoggedIn);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void AnAbsentPropertyMapReadsBackEmpty()
    {
        // The null map must survive writing and come back as an empty map, so that readers need no
        // null check.
        var bytes = new AccountInfoPacket { Username = "Guest-0", IsGuest = true, Properties = null! }.ToBytes();

        var read = MessageHelper.Deserialize(bytes, new AccountInfoPacket());

        Assert.Equal(("Guest-0", false, true), (read.Username, read.IsAdmin, read.IsGuest));
        Assert.Empty(read.Properties);
    }
}
