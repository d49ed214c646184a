/*
 * Checks how a game server asks for the account behind a peer, and when it is refused. One
 * connection plays the game server, and its permission level is set directly on the server's end.
 * `Ask` goes through OrvAuthServer and yields data or an error text, while `StatusOf` sends the
 * same request raw for its status.
 */
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Modules.Auth;

public sealed class PeerAccountInfoTests : AuthModuleTest
{
    private readonly InMemoryClientSocket _socket;
    private readonly OrvAuthServer _gameServer;
    private readonly IPeer _gameServerPeer;

    public PeerAccountInfoTests()
    {
        Module.GetPeerDataPermissionsLevel = 3;
        Start();
        var alice = StoreAccount("Alice", "alice@example.com");
        alice.Properties["skin"] = "7";
        // Saves the property; setting it on the account object alone would not ensure that a later
        // log-in reads it from storage.
        Database.UpdateAccount(alice, () => { });

        _socket = Connect();
        _gameServer = new OrvAuthServer(_socket);
        // Works only while this is the sole connection, so it must run before a test opens another
        // client.
        _gameServerPeer = Assert.Single(Host.ConnectedPeers.Values);
    }

    private int PermissionLevel
    {
        set => _gameServerPeer.GetExtension<PeerSecurityExtension>()!.PermissionLevel = value;
    }

    private (PeerAccountInfoPacket? Info, string? Error) Ask(int peerId)
    {
        // Non-null as soon as the callback has run, even though either value inside may be null.
        Tuple<PeerAccountInfoPacket?, string?>? outcome = null;
        _gameServer.GetPeerAccountInfo(peerId, (info, error) => outcome = Tuple.Create(info, error));
        var result = Await(() => outcome);
        return (result.Item1, result.Item2);
    }

    private ResponseStatus StatusOf(int peerId)
    {
        Tuple<ResponseStatus>? status = null;
        _socket.SendMessage(OrvOpCodes.GetPeerAccountInfo, peerId, (s, _) => status = Tuple.Create(s));
        return Await(() => status).Item1;
    }

    [Fact]
    public void APeerBelowTheRequiredLevelIsRefused()
    {
        // One below the level 3 set in the constructor, the nearest value that must fail. The peer
        // asks about itself, so the ID is a valid one.
        PermissionLevel = 2;

        Assert.Equal((null, "Unauthorized"), Ask(_gameServerPeer.Id));
        Assert.Equal(ResponseStatus.Unauthorized, StatusOf(_gameServerPeer.Id));
    }

    [Fact]
    public void ATrustedPeerLearnsTheAccountBehindALoggedInPeer()
    {
        PermissionLevel = 3;
        var (_, player) = NewClient();
        LogInAs(player, "alice");
        var playerPeer = ServerPeerOf("Alice");

        var (info, error) = Ask(playerPeer.Id);

        Assert.Null(error);
        Assert.Equal((playerPeer.Id, "Alice", "7"), (info!.PeerId, info.Username, info.Properties["skin"]));
    }

    [Fact]
    public void UnknownAndAnonymousPeersAreRefused()
    {
        PermissionLevel = 3;
        NewClient();
        // Nobody has logged in on it, so it cannot be found by name; it is simply the peer that is
        // not the game server.
        var anonymous = ServerPeerOf(peer => peer != _gameServerPeer);

        Assert.Equal((null, "Peer with a given ID is not in the game"), Ask(int.MaxValue));
        Assert.Equal(ResponseStatus.Error, StatusOf(int.MaxValue));
        Assert.Equal((null, "Peer has not been authenticated"), Ask(anonymous.Id));
        Assert.Equal(ResponseStatus.Failed, StatusOf(anonymous.Id));
    }

    [Fact]
    public void TheTextFormNamesIdNameAndProperties()
    {
        var info = new PeerAccountInfoPacket { PeerId = 4, Username = "Alice", Properties = new() { ["skin"] = "7" } };

        Assert.Equal("[Peer account info: Peer ID: 4, Username: Alice, Properties: [skin : 7]]", info.ToString());
    }
}
