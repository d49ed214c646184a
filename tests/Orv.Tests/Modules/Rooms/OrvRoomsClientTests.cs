/*
 * Checks how a client asks for access to a room and what follows when it arrives. RoomsNetwork
 * supplies the server side, the registered room and the connected sockets, and its frames carry
 * the request and the answer. A received access is stored in LastReceivedAccess, announced by
 * AccessReceived and passed on to a connector if the scene has one.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Rooms;

public sealed class OrvRoomsClientTests : FrameworkTest
{
    private const string NoConnector = "Failed to connect to game server. No Game Connector was found in the scene";

    private readonly RoomsNetwork _net;

    /// <summary>
    /// Built in the constructor body because a field initializer would run before the FrameworkTest
    /// constructor.
    /// </summary>
    public OrvRoomsClientTests() => _net = new RoomsNetwork();

    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AskingWhileDisconnectedFailsAtOnceAndSendsNothing()
    {
        var client = new OrvRoomsClient(new InMemoryClientSocket());
        string? error = null;

        client.GetAccess(0, (_, e) => error = e);

        Assert.Equal("Not connected", error);
        Assert.Null(client.LastReceivedAccess);
    }

    /// <summary>
    /// The caller's callback runs before the AccessReceived event. With a connector, the same
    /// packet object also reaches ConnectToGame and RoomConnector.AccessData; without one, the
    /// client must not log the missing connector as an error.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReceivedAccessIsRememberedAnnouncedAndHandedToTheScenesConnector(bool hasConnector)
    {
        var connector = hasConnector ? new GameObject("Connector").AddComponent<RecordingConnector>() : null;
        var room = _net.Register(new RoomOptions());
        var client = new OrvRoomsClient(_net.Connect());
        var order = new List<string>();
        RoomAccessPacket? received = null;
        client.AccessReceived += access => order.Add("event");

        client.GetAccess(room.RoomId, (access, _) => { received = access; order.Add("callback"); });
        _net.Frames(6);

        Assert.NotNull(received);
        Assert.Same(received, client.LastReceivedAccess);
        Assert.Equal(["callback", "event"], order);
        if (connector != null)
        {
            Assert.Same(received, Assert.Single(connector.Received));
            Assert.Same(received, RoomConnector.AccessData);
        }

        Assert.DoesNotContain(Log.Lines, line => line.Text == NoConnector);
    }

    /// <summary>
    /// Calling Connect directly does log the missing connector, exactly once, and does not throw.
    /// </summary>
    [Fact]
    public void ConnectingWithoutAConnectorOnlyLogs()
    {
        RoomConnector.Connect(new RoomAccessPacket());

        Assert.Equal(NoConnector, Assert.Single(Log.Errors).Text);
    }

    /// <summary>
    /// The socket was never connected, so TriggerAccessReceivedEvent must work without a request or
    /// a server.
    /// </summary>
    [Fact]
    public void AnAccessFromAnotherRouteIsRememberedAndAnnounced()
    {
        var client = new OrvRoomsClient(new InMemoryClientSocket());
        var access = new RoomAccessPacket { Token = "t" };
        RoomAccessPacket? announced = null;
        client.AccessReceived += a => announced = a;

        client.TriggerAccessReceivedEvent(access);

        Assert.Same(access, client.LastReceivedAccess);
        Assert.Same(access, announced);
    }

    /// <summary>
    /// Keeps each packet instead of joining a game, so a test can check that exactly one arrived.
    /// </summary>
    private sealed class RecordingConnector : RoomConnector
    {
        public List<RoomAccessPacket> Received { get; } = [];

        public override void ConnectToGame(RoomAccessPacket access) => Received.Add(access);
    }
}
