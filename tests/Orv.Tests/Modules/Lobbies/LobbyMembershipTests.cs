/*
 * Checks how lobbies are created, joined, left and changed by their members, and what each refused
 * request answers. Most tests act through a player's client, then compare three views: the
 * server's lobby from _net.Lobby, the client's JoinedLobby, and the calls a RecordingListener
 * received. The constructor builds a new network with Ann and Bob logged in for each test case, so
 * lobby ids start again from zero. Settings on the lobbies module or a lobby's Config are changed
 * directly, before the request they should affect.
 */
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Lobbies;

public sealed class LobbyMembershipTests : FrameworkTest
{
    private readonly LobbiesNetwork _net;
    private readonly Player _ann;
    private readonly Player _bob;

    public LobbyMembershipTests()
    {
        _net = new LobbiesNetwork();
        _ann = _net.Player("Ann");
        _bob = _net.Player("Bob");
    }

    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    [Fact]
    public void LobbiesGetIdsFromZeroAndTheCreatorIsNotJoined()
    {
        var first = _net.Create(_ann, DemoLobbyFactories.OneVsOneId, new() { [OrvDictKeys.LobbyName] = "Duel" });
        var second = _net.Create(_ann, DemoLobbyFactories.DeathmatchId);

        // The count of 0 players below shows that creating a lobby does not put its creator in it;
        // many tests here therefore join Ann separately.
        Assert.Equal((0, 1), (first, second));
        var lobby = _net.Lobby(first);
        Assert.Equal(("Duel", DemoLobbyFactories.OneVsOneId, 0, 2), (lobby.Name, lobby.Type, lobby.PlayerCount, lobby.MaxPlayers));
        // The second lobby was created without a name and takes the default one.
        Assert.Equal(DemoLobbyFactories.DefaultName, _net.Lobby(second).Name);
    }

    [Theory]
    [InlineData("permission", ResponseStatus.Unauthorized, "Insufficient permissions")]
    [InlineData("not logged in", ResponseStatus.Unauthorized, "You're not logged in")]
    [InlineData("joined", ResponseStatus.Failed, "You are already in a lobby")]
    [InlineData("too many", ResponseStatus.Failed, "You have created too many lobbies: at most 3 at once")]
    [InlineData("no factory", ResponseStatus.Failed, "Invalid request (undefined factory)")]
    [InlineData("unknown factory", ResponseStatus.Failed, "Unavailable lobby factory")]
    [InlineData("long name", ResponseStatus.Failed, "Lobby name is too long (at most 64 characters)")]
    [InlineData("factory gives none", ResponseStatus.Error, "Lobby registration failed")]
    public void CreationIsRefusedWithTheTextOfTheFirstFailedCheck(string setup, ResponseStatus status, string text)
    {
        // Starts as a request that would succeed. Each case then spoils one thing in the request,
        // the connection or the module, so the answer can be traced to that one check.
        var properties = new Dictionary<string, string> { [OrvDictKeys.LobbyFactoryId] = DemoLobbyFactories.OneVsOneId };
        var socket = _ann.Socket;
        switch (setup)
        {
            case "not logged in":
                // A connection that has never logged in.
                socket = _net.Connect();
                break;
            case "too many":
                // Uses up the limit of three, so the request under test is the fourth. Ann joins
                // none of them, which keeps the "already in a lobby" refusal out of this case.
                for (var i = 0; i < 3; i++)
                    _net.Create(_ann, DemoLobbyFactories.DeathmatchId);
                break;
            case "permission":
                // Asks for a level that Ann does not have.
                _net.Lobbies.CreateLobbiesPermissionLevel = 1;
                break;
            case "joined":
                _net.Join(_ann, _net.Create(_ann, DemoLobbyFactories.DeathmatchId));
                break;
            case "no factory":
                // Removes the factory id, the sole entry, so the request names no factory at all.
                properties.Clear();
                break;
            case "unknown factory":
                properties[OrvDictKeys.LobbyFactoryId] = "4 vs 4";
                break;
            case "long name":
                // One character over the limit of 64.
                properties[OrvDictKeys.LobbyName] = new string('n', 65);
                break;
            default:
                // The factory is found but returns no lobby. The request itself is valid, which is
                // why the status is Error here and not Failed.
                _net.Lobbies.AddFactory(new LobbyFactoryAnonymous("none", _net.Lobbies, (_, _, _) => null));
                properties[OrvDictKeys.LobbyFactoryId] = "none";
                break;
        }

        // Counted after the setup, since some cases create lobbies of their own. An equal count
        // afterwards shows that a refused request leaves no lobby behind.
        var lobbiesBefore = _net.Lobbies.Lobbies.Count;
        Assert.Equal((status, text), _net.Request(socket, OrvOpCodes.CreateLobby, properties.ToBytes()));
        Assert.Equal(lobbiesBefore, _net.Lobbies.Lobbies.Count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ALobbyNobodyJoinsIsDestroyedAfterItsLifetimeAndNoLongerCountsForItsCreator(bool joined, bool kept)
    {
        _net.Lobbies.UnjoinedLobbyLifetimeSeconds = 30f;
        // With a limit of one, the creation at the end of the test can succeed only once the
        // expired lobby has stopped counting against Ann.
        _net.Lobbies.MaxLobbiesPerPeer = 1;
        var id = _net.Create(_ann, DemoLobbyFactories.DeathmatchId);
        // Bob joins, not the creator: a lobby is kept by having been joined, whoever did it.
        if (joined)
            _net.Join(_bob, id);

        // Looks on both sides of the 30 second lifetime: at about 29 seconds the lobby must still
        // be there, and at about 31 it is gone unless someone joined.
        _net.Seconds(29f);
        var keptBeforeItsTime = _net.Lobbies.Lobbies.ContainsKey(id);
        _net.Seconds(2f);

        Assert.True(keptBeforeItsTime);
        Assert.Equal(kept, _net.Lobbies.Lobbies.ContainsKey(id));
        if (!kept)
            _net.Create(_ann, DemoLobbyFactories.DeathmatchId);
    }

    [Fact]
    public void ANameOfExactlyTheLimitIsAccepted()
    {
        // The other side of the boundary from the refused name of 65 characters.
        var id = _net.Create(_ann, DemoLobbyFactories.DeathmatchId, new() { [OrvDictKeys.LobbyName] = new string('n', 64) });

        Assert.Equal(64, _net.Lobby(id).Name.Length);
    }

    [Fact]
    public void ASecondFactoryWithTheSameIdReplacesTheFirstWithAWarning()
    {
        // Registers the deathmatch builder under the one-versus-one id. The 10 places below, where
        // the normal lobby has 2, show that the later factory is the one used.
        _net.Lobbies.AddFactory(new LobbyFactoryAnonymous(DemoLobbyFactories.OneVsOneId, _net.Lobbies, DemoLobbyFactories.Deathmatch));

        var id = _net.Create(_ann, DemoLobbyFactories.OneVsOneId);

        Assert.Equal(10, _net.Lobby(id).MaxPlayers);
        Assert.Contains(Log.Lines, line => line.Text == "You are overriding a factory with same id");
    }

    [Fact]
    public void JoinersFillTheEmptiestTeamAndTheFirstBecomesGameMaster()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.TwoVsTwoVsFourId);
        var names = new[] { "Ann", "Bob", "Cy", "Di" };
        // Ann and Bob are already logged in, so they are reused; the others are connected here.
        var players = names.Select(name => name == "Ann" ? _ann : name == "Bob" ? _bob : _net.Player(name)).ToList();

        // ToList makes the joins happen now, once, and in the order of the names, and the team
        // choice depends on that order.
        var joined = players.Select(player => _net.Join(player, id)).ToList();

        var lobby = _net.Lobby(id);
        // Ann, Bob and Cy each take a team that is still empty, in the order Blue, Red, N00bs.
        // Each team then has one player, and the tie sends Di to the first, Team Blue.
        Assert.Equal(["Team Blue", "Team Red", "N00bs", "Team Blue"], names.Select(name => lobby.GetMember(name)!.Team!.Name));
        Assert.Equal("Ann", lobby.GameMaster!.Username);
        // Looks through the last joiner's copy: it names Ann as master, knows its own user as Di
        // and already holds all four members.
        Assert.Equal(("Ann", "Di", 4), (joined[3].Data.GameMaster, joined[3].Data.CurrentUserUsername, joined[3].Members.Count));
        // The defaults of the lobby's controls reach the client with the join, before anybody has
        // set a property.
        Assert.Equal("2x", joined[0].Properties["speed"]);
        Assert.Equal("On", joined[0].Properties["gravity"]);
        Assert.Equal(["Game Speed", "Gravity"], joined[0].Data.Controls.Select(control => control.Label));
    }

    [Theory]
    [InlineData("logged out", "Invalid username")]
    [InlineData("member", "You're already in a lobby")]
    [InlineData("full", "Lobby is full")]
    [InlineData("live", "Game is already in progress")]
    [InlineData("unknown", "Lobby was not found")]
    public void AJoinIsRefusedWithTheLobbysReason(string setup, string error)
    {
        var id = _net.Create(_ann, DemoLobbyFactories.OneVsOneId);
        var joiner = _bob;
        switch (setup)
        {
            case "logged out":
                var socket = _net.Connect();
                // Built by hand around a bare connection, because the case needs a player without
                // a login.
                joiner = new Player("nobody", socket, new OrvLobbiesClient(socket));
                break;
            case "member":
                _net.Join(_bob, id);
                break;
            // A one-versus-one lobby has two places, which Ann and Cy fill before Bob tries.
            case "full":
                _net.Join(_ann, id);
                _net.Join(_net.Player("Cy"), id);
                break;
            case "live":
                // Joining a running game is allowed by default, so this case has to turn it off.
                // The state is set directly, which spares the test a spawner and a real game.
                _net.Lobby(id).Config.AllowJoiningWhenGameIsLive = false;
                _net.Lobby(id).State = LobbyState.GameInProgress;
                break;
            default:
                // The only lobby has id 0, so 42 matches nothing.
                id = 42;
                break;
        }

        // TryJoin pairs the joined lobby with the error; a refusal must give no lobby as well as
        // the reason.
        Assert.Equal((null, error), _net.TryJoin(joiner, id));
    }

    [Fact]
    public void AJoinWhileAGameRunsSucceedsByDefault()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.OneVsOneId);
        _net.Lobby(id).State = LobbyState.GameInProgress;

        Assert.NotNull(_net.TryJoin(_bob, id).Lobby);
    }

    [Fact]
    public void ADisconnectedMemberLeavesAndTheOthersAreToldAndGetANewMaster()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.DeathmatchId);
        _net.Join(_ann, id);
        var bobLobby = _net.Join(_bob, id);
        var listener = new RecordingListener();
        bobLobby.SetListener(listener);

        // Ann drops her connection without sending a leave request; the master must treat that as
        // leaving.
        _ann.Socket.Disconnect();
        _net.Frames(2);

        var lobby = _net.Lobby(id);
        Assert.Null(lobby.GetMember("Ann"));
        Assert.Equal("Bob", lobby.GameMaster!.Username);
        // Attaching the listener triggers the initialize call. After that Bob hears of the new
        // master, himself, before he hears that Ann left.
        Assert.Equal(["initialize " + id, "master Bob", "left Ann"], listener.Calls);
        // The client's own Members still holds Ann after the "left" call, while the server's lobby
        // has dropped her. It therefore does not tell who is present now.
        Assert.True(bobLobby.Members.ContainsKey("Ann"));
    }

    [Fact]
    public void LeavingAnUnknownLobbyStillSucceeds()
    {
        // Only the body of the helper's message is sent, here the lobby id 42; the op code goes to
        // Request. Leaving a lobby that does not exist counts as done, with an empty answer.
        Assert.Equal((ResponseStatus.Success, ""), _net.Request(_ann.Socket, OrvOpCodes.LeaveLobby, MessageHelper.Create(0, 42).Data));
    }

    [Fact]
    public void MembersSwitchToATeamWithRoomAndAreToldWhenItIsFull()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.TwoVsTwoVsFourId);
        var annLobby = _net.Join(_ann, id);
        var listener = new RecordingListener();
        annLobby.SetListener(listener);
        var bobLobby = _net.Join(_bob, id);
        // Ann is now in Team Blue, Bob in Team Red and Cy in N00bs.
        _net.Join(_net.Player("Cy"), id);

        // Bob takes the second and last place in Team Blue. That makes Ann's next request fail
        // even though she is in that team herself, and "Pirates" fails because there is no such
        // team.
        Assert.Equal((true, (string?)null), _net.Succeeds(callback => bobLobby.JoinTeam("Team Blue", callback)));
        Assert.Equal((false, "Failed to join a team: Team Blue"), _net.Succeeds(callback => annLobby.JoinTeam("Team Blue", callback)));
        Assert.Equal((false, "Failed to join a team: Pirates"), _net.Succeeds(callback => annLobby.JoinTeam("Pirates", callback)));

        var lobby = _net.Lobby(id);
        // A switch must also free the old place: Team Red is back to 0 players.
        Assert.Equal(("Team Blue", 0), (lobby.GetMember("Bob")!.Team!.Name, lobby.Teams["Team Red"].PlayerCount));
        Assert.Equal("Team Blue", annLobby.Members["Bob"].Team);
        Assert.Contains("team Bob Team Blue", listener.Calls);
        // Exactly one notice: the full team is explained in chat, while the unknown team gets no
        // more than the failed callback.
        var notice = Assert.Single(listener.Chat);
        Assert.Equal(("System", "Team is full", true), (notice.Sender, notice.Message, notice.IsError));
    }

    [Fact]
    public void WithTeamSwitchingOffNobodyMoves()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.TwoVsTwoVsFourId);
        _net.Lobby(id).Config.EnableTeamSwitching = false;
        var annLobby = _net.Join(_ann, id);

        // N00bs is empty, so the refusal can come from the setting alone.
        Assert.Equal((false, "Failed to join a team: N00bs"), _net.Succeeds(callback => annLobby.JoinTeam("N00bs", callback)));
    }

    /// <summary>
    /// Ann is logged in but in no lobby. Each request has its own refusal text, so the answers are
    /// not interchangeable.
    /// </summary>
    [Theory]
    [InlineData(OrvOpCodes.LobbySetReady, "You're not in a lobby")]
    [InlineData(OrvOpCodes.JoinLobbyTeam, "You're not in a lobby")]
    [InlineData(OrvOpCodes.SetMyLobbyProperties, "Lobby was not found")]
    [InlineData(OrvOpCodes.LobbyStartGame, "Failed starting the game")]
    public void MemberRequestsFromOutsideALobbyAreRefused(short opCode, string text)
    {
        // Gives each op code a body it can read, so that the refusal comes from the missing lobby
        // and not from a malformed message. Starting a game needs no body.
        var body = opCode switch
        {
            OrvOpCodes.LobbySetReady => MessageHelper.Create(0, 1).Data,
            OrvOpCodes.JoinLobbyTeam => new LobbyJoinTeamPacket { TeamName = "Team Red" }.ToBytes(),
            OrvOpCodes.SetMyLobbyProperties => new Dictionary<string, string> { ["a"] = "b" }.ToBytes(),
            _ => [],
        };

        Assert.Equal((ResponseStatus.Failed, text), _net.Request(_ann.Socket, opCode, body));
    }

    [Fact]
    public void OnlyTheGameMasterSetsLobbyPropertiesAndStrangersNeverDo()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.OneVsOneId);
        var annLobby = _net.Join(_ann, id);
        var bobLobby = _net.Join(_bob, id);
        var listener = new RecordingListener();
        bobLobby.SetListener(listener);

        Assert.Equal((true, (string?)null), _net.Succeeds(callback => annLobby.SetLobbyProperty("speed", "3x", callback)));
        // Ann joined first and is game master, so Bob's change is refused while masters are
        // enabled.
        Assert.Equal((false, "Failed to set the property: speed"), _net.Succeeds(callback => bobLobby.SetLobbyProperty("speed", "1x", callback)));

        // Without game masters any member may set lobby properties, which Bob then does. Cy still
        // may not: she knows the lobby's id but is not a member.
        _net.Lobby(id).Config.EnableGameMasters = false;
        var stranger = _net.Player("Cy").Client;
        Assert.Equal((false, "Failed to set the property: speed"),
            _net.Succeeds(callback => stranger.SetLobbyProperties(id, new() { ["speed"] = "1x" }, callback)));
        Assert.Equal((true, (string?)null), _net.Succeeds(callback => bobLobby.SetLobbyProperty("speed", "1x", callback)));

        // Bob hears the two accepted changes and nothing of the two refused ones.
        Assert.Equal(["initialize " + id, "lobby property speed=3x", "lobby property speed=1x"], listener.Calls);
        Assert.Equal("1x", bobLobby.Properties["speed"]);
    }

    [Fact]
    public void MemberPropertiesStopAtTheFirstRefusedKeyAndKeepTheEarlierOnes()
    {
        // Registers a factory for the lobby class at the end of this class, which refuses one key.
        _net.Lobbies.AddFactory(new LobbyFactoryAnonymous("locked", _net.Lobbies,
            (module, _, _) => new LockedKeyLobby(module.GenerateLobbyId(), module)));
        var id = _net.Create(_ann, "locked");
        var annLobby = _net.Join(_ann, id);
        var listener = new RecordingListener();
        annLobby.SetListener(listener);

        // The keys have to be handled in the order written. "hat" is set and announced, "locked"
        // is refused and ends the request, and "shoes" is never reached. The earlier change is not
        // rolled back.
        var outcome = _net.Succeeds(callback =>
            annLobby.SetMyProperties(new() { ["hat"] = "red", ["locked"] = "x", ["shoes"] = "blue" }, callback));

        Assert.Equal((false, "Failed to set property: locked"), outcome);
        Assert.Equal(new Dictionary<string, string> { ["hat"] = "red" }, _net.Lobby(id).GetMember("Ann")!.Properties);
        Assert.Equal(["initialize " + id, "property Ann hat=red"], listener.Calls);
        // LockedKeyLobby sets no type itself; creation gives the lobby the id of the factory that
        // made it.
        Assert.Equal("locked", _net.Lobby(id).Type);
    }

    [Fact]
    public void ChatReachesEveryMemberAsDataAndALineAboveTheLimitIsRefusedPrivately()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.OneVsOneId);
        var annLobby = _net.Join(_ann, id);
        var bobLobby = _net.Join(_bob, id);
        var annHears = new RecordingListener();
        var bobHears = new RecordingListener();
        annLobby.SetListener(annHears);
        bobLobby.SetListener(bobHears);

        // Markup and format placeholders must arrive unchanged, as plain text that no step has
        // interpreted.
        annLobby.SendChatMessage("<b>{0}</b> %s");
        // One character over the limit of 500; Bob's line below is exactly at it and passes.
        annLobby.SendChatMessage(new string('x', 501));
        bobLobby.SendChatMessage(new string('y', 500));
        _net.Frames(2);

        // Bob hears the two accepted lines. Ann also gets the system's refusal, placed between
        // them, because it was her line that was too long.
        Assert.Equal([("Ann", "<b>{0}</b> %s", false), ("Bob", new string('y', 500), false)],
            bobHears.Chat.Select(c => (c.Sender, c.Message, c.IsError)));
        Assert.Equal([("Ann", "<b>{0}</b> %s", false), ("System", "Message is too long (at most 500 characters)", true), ("Bob", new string('y', 500), false)],
            annHears.Chat.Select(c => (c.Sender, c.Message, c.IsError)));
    }

    [Fact]
    public void TheGamesListShowsEveryLobbyWithoutAHostPartWhileNoGameRuns()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.TwoVsTwoVsFourId, new() { [OrvDictKeys.LobbyName] = "Party" });
        _net.Join(_bob, id);

        // Starts empty, so a missing answer fails at Assert.Single below.
        var games = new List<GameInfoPacket>();
        new OrvMatchmakerClient(_ann.Socket).FindGames(list => games = list);
        _net.Frames(2);

        var game = Assert.Single(games);
        // The 8 places are the teams' 2, 2 and 4. One player is online, since Ann created the
        // lobby without joining. With no game running, an empty IP and port -1 are joined to
        // ":-1".
        Assert.Equal((GameInfoType.Lobby, id, "Party", 8, 1, false, ":-1"),
            (game.Type, game.Id, game.Name, game.MaxPlayers, game.OnlinePlayers, game.IsPasswordProtected, game.Address));
        Assert.Equal("2x", game.Properties!["speed"]);
    }

    [Fact]
    public void AGameServerReadsALobbyAndItsMembersByPeerId()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.OneVsOneId);
        _net.Join(_ann, id);
        var server = new OrvLobbiesServer(_net.Connect());
        // A game server names a player by the id of the master's side of the connection, so the
        // test reads it there and not from Ann's own socket.
        var peerId = _net.MasterEnd(_ann.Socket).Id;
        var outcomes = new List<string>();

        server.GetMemberData(id, peerId, (member, error) => outcomes.Add(member?.Username + "|" + member?.Team + "|" + error));
        // No member has this id, yet the lobby exists, so the error differs from the one for lobby
        // 42 below.
        server.GetMemberData(id, peerId + 100, (member, error) => outcomes.Add(member?.Username + "|" + error));
        server.GetMemberData(42, peerId, (member, error) => outcomes.Add(member?.Username + "|" + error));
        server.GetLobbyInfo(id, (info, error) => outcomes.Add(info?.Players.Count + "|" + info?.CurrentUserUsername + "|" + error));
        server.GetLobbyInfo(42, (info, error) => outcomes.Add(info?.LobbyName + "|" + error));
        _net.Frames(2);

        // Null values become empty text: "Ann|Team Blue|" has no error, and "1||" means one
        // player, no current user and no error, as the asking server is not a member. The answers
        // come in the order of the requests.
        Assert.Equal(["Ann|Team Blue|", "|Player is not in the lobby", "|Lobby not found", "1||", "|Lobby not found"], outcomes);
    }

    /// <summary>A lobby whose members may not set the property "locked".</summary>
    private sealed class LockedKeyLobby(int id, LobbiesModule module)
        : BaseLobby(id, [new LobbyTeam("Everyone")], module, new LobbyConfig())
    {
        /// <summary>
        /// Refuses by key alone; the value and the member play no part.
        /// </summary>
        protected override bool IsPlayerPropertyChangeable(LobbyMember member, string key, string value) => key != "locked";
    }
}
