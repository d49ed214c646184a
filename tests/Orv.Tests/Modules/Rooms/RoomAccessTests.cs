/*
 * Tests how a player gets an access to a room and how the game server later confirms it, run over
 * an in-memory master, game server and players. A player's request goes through the master to the
 * game server's access provider, whose answer travels back as a token; the game server then
 * validates that token with the master, which names the player. Register installs a provider
 * steered by _holdAnswers and _refusal and records who asked in _requesters. Replies arrive only
 * as frames are pumped, so a request must be followed by enough of them before its outcome is
 * read.
 */
using System.Text.RegularExpressions;
using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Rooms;

public sealed partial class RoomAccessTests : FrameworkTest
{
    private readonly RoomsNetwork _net;
    /// <summary>
    /// Filled by the provider before it decides what to answer, so held and refused requests count
    /// too. Its length therefore shows how often the master really asked the game server.
    /// </summary>
    private readonly List<UsernameAndPeerIdPacket> _requesters = [];
    private readonly List<RoomAccessProviderCallback> _heldAnswers = [];
    private bool _holdAnswers;
    private string? _refusal;

    /// <summary>
    /// Built in the constructor body because a field initializer would run before the constructor
    /// of FrameworkTest. xUnit creates a new instance for each test case, so the flags and lists
    /// start fresh as well.
    /// </summary>
    public RoomAccessTests() => _net = new RoomsNetwork();

    public override void Dispose()
    {
        // The network goes first, in reverse order of construction, while what the base class set
        // up still exists.
        _net.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AnAccessIsMadeByTheRoomsGameServerAndValidatedOnceForItsPlayer()
    {
        SceneManager.Register(3, "Arena", () => { });
        // The loaded scene supplies the SceneName expected in the access below, so it has to be
        // loaded before the request.
        SceneManager.LoadScene(3);
        var room = Register(new RoomOptions { RoomIp = "10.0.0.5", RoomPort = 1500, Properties = new() { ["map"] = "hex" } });
        var player = _net.Connect();
        _net.LogIn(player, "Ann");
        var joined = new List<IPeer>();
        _net.Rooms.GetRoom(room.RoomId)!.PlayerJoined += joined.Add;

        var (access, error) = _net.RequestAccess(player, room.RoomId);

        Assert.Null(error);
        Assert.Matches(GuidText(), access!.Token);
        Assert.Equal(("10.0.0.5", 1500, room.RoomId, "Arena"), (access.RoomIp, access.RoomPort, access.RoomId, access.SceneName));
        Assert.Equal("hex", access.Properties!["map"]);
        var requester = Assert.Single(_requesters);
        var masterEnd = _net.MasterEnd(player);
        Assert.Equal(("Ann", masterEnd.Id), (requester.Username, requester.PeerId));

        var first = _net.Validate(room, access.Token);
        // The first validation uses the token up. The second one fails, and PlayerJoined and
        // OnlineCount stay at one.
        var second = _net.Validate(room, access.Token);

        Assert.Equal(("Ann", masterEnd.Id), (first.Player!.Username, first.Player.PeerId));
        Assert.Equal([masterEnd], joined);
        Assert.Equal(1, _net.Rooms.GetRoom(room.RoomId)!.OnlineCount);
        Assert.Equal((null, "Failed to confirm the access"), second);
    }

    /// <summary>
    /// A peer without a user extension still gets an access; its username is an empty string rather
    /// than null, both in the provider's request and in the validation result.
    /// </summary>
    [Fact]
    public void APlayerWhoIsNotLoggedInIsNamedEmpty()
    {
        var room = Register(new RoomOptions());
        var player = _net.Connect();

        var (access, _) = _net.RequestAccess(player, room.RoomId);
        var validated = _net.Validate(room, access!.Token);

        Assert.Equal("", Assert.Single(_requesters).Username);
        Assert.Equal(("", _net.MasterEnd(player).Id), (validated.Player!.Username, validated.Player.PeerId));
    }

    /// <summary>
    /// Rows combine several reasons for refusal to pin which one wins: password first, then a
    /// pending request, then presence in the room, and a full room last. The second row, for
    /// example, has all but presence in the room and still answers "Invalid password".
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, "Invalid password")]
    [InlineData(true, true, false, true, "Invalid password")]
    [InlineData(false, true, false, false, "You've already requested an access to this room")]
    [InlineData(false, true, false, true, "You've already requested an access to this room")]
    [InlineData(false, false, true, false, "You are already in this room")]
    [InlineData(false, false, true, true, "You are already in this room")]
    [InlineData(false, false, false, true, "Room is already full")]
    public void AccessRefusalsComeInTheirOrder(bool wrongPassword, bool waiting, bool inRoom, bool full, string expected)
    {
        var room = Register(new RoomOptions { Password = "pw" });
        var player = _net.Connect();
        var occupied = 0;
        if (inRoom)
        {
            var (access, _) = _net.RequestAccess(player, room.RoomId, "pw");
            Assert.NotNull(_net.Validate(room, access!.Token).Player);
            occupied++;
        }

        if (waiting)
        {
            // Holding the provider's answer leaves this request pending on the master. The flag is
            // cleared at once so that the extra player below still gets an answer.
            _holdAnswers = true;
            _net.RequestAccess(player, room.RoomId, "pw");
            _holdAnswers = false;
            occupied++;
        }

        if (full)
        {
            Assert.NotNull(_net.RequestAccess(_net.Connect(), room.RoomId, "pw").Access);
            // The limit is set only now, on the master's own options, to exactly the places taken.
            // With inRoom it is 1 + 1 = 2; in the last row it is 0 + 1 = 1, filled by an access
            // that nobody has validated yet.
            _net.Rooms.GetRoom(room.RoomId)!.Options.MaxPlayers = occupied + 1;
        }

        // "PW" differs from the password only in case, so the comparison has to be case-sensitive.
        var answer = _net.Request(player, OrvOpCodes.GetRoomAccess,
            new RoomAccessRequestPacket { RoomId = room.RoomId, Password = wrongPassword ? "PW" : "pw" }.ToBytes(), frames: 6);

        Assert.Equal((ResponseStatus.Unauthorized, expected), answer);
    }

    /// <summary>
    /// A refusal must clear the pending state on the master, otherwise the second request would be
    /// told that an access was already requested. The provider's text reaches the player unchanged.
    /// </summary>
    [Fact]
    public void ARefusalByTheGameServerReachesThePlayerAndLetsItAskAgain()
    {
        var room = Register(new RoomOptions());
        var player = _net.Connect();
        _refusal = "Match already started";

        var refused = _net.RequestAccess(player, room.RoomId);
        _refusal = null;
        var again = _net.RequestAccess(player, room.RoomId);
        var unknownRoom = _net.Request(player, OrvOpCodes.GetRoomAccess, new RoomAccessRequestPacket { RoomId = 9 }.ToBytes());

        Assert.Equal((null, "Match already started"), refused);
        Assert.NotNull(again.Access);
        Assert.Equal((ResponseStatus.Failed, "Server does not exist"), unknownRoom);
    }

    [Fact]
    public void AskingAgainWhileUnconfirmedGivesTheSameTokenWithoutAskingTheGameServer()
    {
        // With a single place, the player's own unconfirmed access already fills the room. The
        // repeated request must therefore find that access before the limit is checked.
        var room = Register(new RoomOptions { MaxPlayers = 1 });
        var player = _net.Connect();

        var first = _net.RequestAccess(player, room.RoomId);
        var second = _net.RequestAccess(player, room.RoomId);

        Assert.Equal(first.Access!.Token, second.Access!.Token);
        Assert.Single(_requesters);
    }

    [Fact]
    public void WithoutAPlayerLimitEveryPlayerGetsAnAccess()
    {
        var room = Register(new RoomOptions { MaxPlayers = 0 });

        var tokens = Enumerable.Range(0, 5).Select(_ => _net.RequestAccess(_net.Connect(), room.RoomId).Access!.Token).ToList();

        Assert.Equal(5, tokens.Distinct().Count());
    }

    /// <summary>
    /// The default period is 10 seconds. After 8 + 3.2 = 11.2 seconds the late access has expired,
    /// while the renewed one counts from the repeated request at 8 seconds and is only about 3
    /// seconds old.
    /// </summary>
    [Fact]
    public void AnAccessNotPresentedWithinItsPeriodIsDroppedByTheSweep()
    {
        var room = Register(new RoomOptions());
        var late = _net.RequestAccess(_net.Connect(), room.RoomId).Access!;
        var player = _net.Connect();
        var renewed = _net.RequestAccess(player, room.RoomId).Access!;

        _net.Seconds(8f);
        Assert.Equal(renewed.Token, _net.RequestAccess(player, room.RoomId).Access!.Token);
        _net.Seconds(3.2f);

        Assert.Equal((null, "Failed to confirm the access"), _net.Validate(room, late.Token));
        Assert.NotNull(_net.Validate(room, renewed.Token).Player);
    }

    [Fact]
    public void AnAccessOfAPlayerWhoLeftTheMasterIsNotConfirmed()
    {
        var room = Register(new RoomOptions());
        var player = _net.Connect();
        var access = _net.RequestAccess(player, room.RoomId).Access!;

        player.Disconnect();
        // Gives the master time to notice the disconnect before the token is presented.
        _net.Frames(2);

        Assert.Equal((null, "Failed to confirm the access"), _net.Validate(room, access.Token));
    }

    [Fact]
    public void APlayerWhoLeftTheRoomIsNoLongerCountedAndMayComeBack()
    {
        var room = Register(new RoomOptions());
        var player = _net.Connect();
        var registered = _net.Rooms.GetRoom(room.RoomId)!;
        var left = new List<IPeer>();
        registered.PlayerLeft += left.Add;
        var access = _net.RequestAccess(player, room.RoomId).Access!;
        var peerId = _net.Validate(room, access.Token).Player!.PeerId;

        // The game server reports the departure by the peer id it got from validation. The master
        // then raises PlayerLeft with its own end of that player's connection.
        room.PlayerLeft(peerId);
        _net.Frames(3);
        var back = _net.RequestAccess(player, room.RoomId);

        Assert.Equal([_net.MasterEnd(player)], left);
        Assert.Equal(0, registered.OnlineCount);
        Assert.NotNull(back.Access);
        Assert.NotEqual(access.Token, back.Access.Token);
        Log.AssertNoErrors();
    }

    [Fact]
    public void ARequestWaitingWhenTheGameServerLeavesIsAnsweredAtOnce()
    {
        var room = Register(new RoomOptions());
        _holdAnswers = true;
        var player = _net.Connect();
        var outcomes = new List<(RoomAccessPacket?, string?)>();
        // Calls the client directly and collects outcomes in a list, so a second answer would show
        // up; the RequestAccess helper keeps only the last one.
        new OrvRoomsClient(player).GetAccess(room.RoomId, (a, e) => outcomes.Add((a, e)));
        _net.Frames(3);

        _net.GameServer.Disconnect();
        // Three frames are far less than the provider's 3 second time-out, so the answer must come
        // from the disconnect itself.
        _net.Frames(3);

        Assert.Equal([(null, "Server does not exist")], outcomes);
    }

    [Fact]
    public void AConnectionIsClosedAtItsFifthWrongRoomPassword()
    {
        var room = Register(new RoomOptions { Password = "secret" });
        var guesser = _net.Connect();
        var answers = Enumerable.Range(1, 4).Select(i => _net.RequestAccess(guesser, room.RoomId, "guess" + i).Error).ToList();
        // Read before the fifth guess, because that guess closes the connection.
        var openAfterFour = guesser.IsConnected;

        _net.RequestAccess(guesser, room.RoomId, "guess5");
        // A new connection with the right password still gets in, so the guesses cost only the
        // guesser's connection and do not lock the room.
        var (access, error) = _net.RequestAccess(_net.Connect(), room.RoomId, "secret");

        Assert.All(answers, answer => Assert.Equal("Invalid password", answer));
        Assert.True(openAfterFour);
        Assert.False(guesser.IsConnected);
        Assert.True(access != null, error);
    }

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex GuidText();

    /// <summary>
    /// The flags are read when a request arrives, not at registration, so a test can change them
    /// between requests. Holding takes precedence over refusing, and with neither set the room's
    /// default provider answers.
    /// </summary>
    private RoomController Register(RoomOptions options)
    {
        var room = _net.Register(options);
        room.SetAccessProvider((requester, giveAccess) =>
        {
            _requesters.Add(requester);
            if (_holdAnswers)
                _heldAnswers.Add(giveAccess);
            else if (_refusal != null)
                giveAccess(null, _refusal);
            else
                room.DefaultAccessProvider(requester, giveAccess);
        });
        return room;
    }
}
