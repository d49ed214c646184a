/*
 * Follows a lobby's game from the start request through spawning, a running room and its end,
 * including failures and late reports at each stage. The constructor gives each test a fresh
 * network, a fake spawner and two logged-in players. A test creates and joins a lobby, calls
 * StartGame, then plays the spawner's part: NextRequest takes the spawn request, and the Report
 * and Launch calls move it on. Client messages need _net.Frames or _net.Seconds to travel, so
 * those calls stand between an action and the checks that depend on it.
 */
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Lobbies;

public sealed class LobbyGameTests : FrameworkTest
{
    private readonly LobbiesNetwork _net;
    private readonly FakeSpawner _spawner;
    private readonly Player _ann;
    private readonly Player _bob;

    public LobbyGameTests()
    {
        _net = new LobbiesNetwork();
        _spawner = new FakeSpawner(_net);
        _ann = _net.Player("Ann");
        _bob = _net.Player("Bob");
    }

    /// <summary>
    /// xUnit calls this after each test case, so no lobby, socket or queued spawn carries over to
    /// the next one.
    /// </summary>
    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ALobbyStartsItsGameFollowsTheSpawnTaskFindsTheRoomAndReturnsToPreparationsWhenTheRoomGoes()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.OneVsOneId, new() { [OrvDictKeys.LobbyName] = "Duel" });
        var annLobby = _net.Join(_ann, id);
        var listener = new RecordingListener();
        annLobby.SetListener(listener);
        var bobLobby = _net.Join(_bob, id);
        // Ann joined first and starts the game without a ready flag of her own; Bob, the other
        // member, has to be ready. No callback is passed here, so the frames below give the
        // message time to arrive before the start.
        bobLobby.SetReadyStatus(true);
        _net.Frames(2);

        Assert.Equal((true, (string?)null), _net.Succeeds(annLobby.StartGame));
        var lobby = _net.Lobby(id);
        Assert.Equal(LobbyState.StartingGameServer, lobby.State);
        var request = _spawner.NextRequest();
        // The lobby id travels on the game's command line. The first lobby has id 0, which gives
        // "-orvLobbyId 0".
        Assert.Equal("-orvLobbyId " + id, request.CustomArgs);
        Assert.Equal("false", request.Properties![OrvDictKeys.IsPublic]);

        // A started process is not yet a playable game: the lobby keeps waiting until Launch
        // brings the room.
        _spawner.ReportStarted(request);
        Assert.Equal(LobbyState.StartingGameServer, lobby.State);

        var game = _spawner.Launch(request);
        Assert.Equal(LobbyState.GameInProgress, lobby.State);
        // Same, not Equal: the lobby must hold the very room object that the rooms module has
        // registered.
        Assert.Same(_net.Rooms.GetRoom(game.Room.RoomId), lobby.Room);
        Assert.Equal(("10.0.0.1", 1500), (lobby.GameIp, lobby.GamePort));
        Assert.Equal("10.0.0.1:1500", LobbyEntry(id).Address);
        Assert.Equal("Game in progress", annLobby.Data.StatusText);

        // Both handlers write into one list, so the check also fixes their order: the rooms client
        // raises its event before the lobby callback runs. A refusal would put its error text in
        // the list and show the reason in the failed assertion.
        var events = new List<string>();
        var rooms = new OrvRoomsClient(_ann.Socket);
        var annClient = new OrvLobbiesClient(_ann.Socket, rooms);
        rooms.AccessReceived += access => events.Add("event " + access.RoomId);
        annClient.GetLobbyRoomAccess(new(), (access, error) => events.Add("callback " + (access?.RoomId.ToString() ?? error)));
        _net.Frames(4);
        Assert.Equal(["event " + game.Room.RoomId, "callback " + game.Room.RoomId], events);

        // Losing the game server's connection removes its room, and that ends the game for the
        // lobby. The address falls back to an empty IP and port -1, and both room and spawn task
        // are let go so that a new start begins clean.
        game.Socket.Disconnect();
        _net.Frames(2);
        Assert.Equal(LobbyState.Preparations, lobby.State);
        Assert.Equal(("", -1), (lobby.GameIp, lobby.GamePort));
        Assert.Null(lobby.Room);
        Assert.Null(lobby.GameSpawnTask);
        // Bob was ready before the start, so this proves that the flags are lowered for the next
        // round.
        Assert.All(lobby.Members.Values, member => Assert.False(member.IsReady));
        // The listener was attached before the start, so it holds every state change the client
        // heard, in order; a repeated or skipped state would fail here.
        Assert.Equal([LobbyState.StartingGameServer, LobbyState.GameInProgress, LobbyState.Preparations], listener.States);
        Assert.Equal(LobbyState.Preparations, annLobby.State);
    }

    [Fact]
    public void TheFinishedGamesProcessExitingDoesNotDisturbTheNextStart()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.DeathmatchId);
        var annLobby = _net.Join(_ann, id);
        _net.Succeeds(annLobby.StartGame);
        var first = _spawner.NextRequest();
        var game = _spawner.Launch(first);
        // The room goes while the first process has not yet been reported as ended. The lobby is
        // back in Preparations, which lets the second start through.
        game.Socket.Disconnect();
        _net.Frames(2);

        Assert.Equal((true, (string?)null), _net.Succeeds(annLobby.StartGame));
        // This late report belongs to the first spawn. Were it taken for the current one, the
        // lobby would leave StartingGameServer as if the second start had failed.
        _spawner.ReportKilled(first);

        Assert.Equal(LobbyState.StartingGameServer, _net.Lobby(id).State);
    }

    [Fact]
    public void AnOldRoomGoingAfterItsProcessEndedLeavesTheNextGameAlone()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.DeathmatchId);
        var annLobby = _net.Join(_ann, id);
        _net.Succeeds(annLobby.StartGame);
        var first = _spawner.NextRequest();
        _spawner.ReportStarted(first);
        var game = _spawner.Launch(first);
        // The reverse order of the test above: the process ends first, and its room's connection
        // is still open when the next game is requested.
        _spawner.ReportKilled(first);
        var lobby = _net.Lobby(id);
        // Read before the second start, so that a null here is the result of the process ending
        // and not of the new start.
        var roomAfterEnd = lobby.Room;

        Assert.Equal((true, (string?)null), _net.Succeeds(annLobby.StartGame));
        var second = _spawner.NextRequest();
        // The first game's connection closes now, while the second game is being spawned. The
        // lobby must keep both its state and the second spawn task.
        game.Socket.Disconnect();
        _net.Frames(2);

        Assert.Null(roomAfterEnd);
        Assert.Equal(LobbyState.StartingGameServer, lobby.State);
        Assert.Equal(second.SpawnId, lobby.GameSpawnTask?.SpawnId);
    }

    [Fact]
    public void ALobbyDestroyedWhileItsGameIsQueuedGetsNoGameServer()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.DeathmatchId);
        var annLobby = _net.Join(_ann, id);

        // Holds the queue after the tick already on its way, so the game's task stays queued.
        _net.Spawners.QueueUpdateFrequency = 100f;
        // Lets the pending tick pass. The one after it is then about 100 seconds away, which
        // leaves time to destroy the lobby while its task is queued.
        _net.Seconds(0.2f);
        _net.Succeeds(annLobby.StartGame);
        // Kept in a local because the lobby is gone by the time the status is checked.
        var task = _net.Lobby(id).GameSpawnTask!;
        annLobby.Leave();
        _net.Frames(2);
        // The shorter interval does not bring the pending tick forward, so the wait below must
        // cover the full 100 seconds. After it the queue has run, and an empty request list shows
        // that the task was dropped and not merely delayed.
        _net.Spawners.QueueUpdateFrequency = 0.1f;
        _net.Seconds(100.5f);

        Assert.Empty(_net.Lobbies.Lobbies);
        Assert.Equal(SpawnStatus.Aborted, task.Status);
        Assert.Empty(_spawner.Requests);
    }

    /// <summary>
    /// PlayAgainEnabled decides where a failed start ends: back in Preparations for another try, or
    /// in FailedToStart.
    /// </summary>
    [Theory]
    [InlineData(true, LobbyState.Preparations)]
    [InlineData(false, LobbyState.FailedToStart)]
    public void ASpawnFailureWhileStartingEndsTheStartAndClearsTheReadyFlags(bool playAgain, LobbyState expected)
    {
        var id = _net.Create(_ann, DemoLobbyFactories.OneVsOneId);
        var lobby = _net.Lobby(id);
        lobby.Config.PlayAgainEnabled = playAgain;
        var annLobby = _net.Join(_ann, id);
        var listener = new RecordingListener();
        annLobby.SetListener(listener);
        _net.Join(_bob, id).SetReadyStatus(true);
        _net.Frames(2);
        _net.Succeeds(annLobby.StartGame);
        var request = _spawner.NextRequest();
        // Raises Bob's flag on the server's lobby after the start, so a flag is certainly up when
        // the failure arrives and the check below tests that it is cleared.
        lobby.SetReadyState(lobby.GetMember("Bob")!, true);

        _spawner.ReportKilled(request);

        Assert.Equal(expected, lobby.State);
        Assert.Equal("Failed to start server", lobby.StatusText);
        Assert.All(lobby.Members.Values, member => Assert.False(member.IsReady));
        var notice = Assert.Single(listener.Chat);
        Assert.Equal(("System", "Failed to start a game server", true), (notice.Sender, notice.Message, notice.IsError));
    }

    [Fact]
    public void WithoutASpawnerTheMembersAreToldServersAreBusy()
    {
        // The frames after the disconnect let the master drop the spawner before a game is asked
        // for.
        _spawner.Socket.Disconnect();
        _net.Frames(2);
        var id = _net.Create(_ann, DemoLobbyFactories.DeathmatchId);
        var annLobby = _net.Join(_ann, id);
        var listener = new RecordingListener();
        annLobby.SetListener(listener);

        // The caller gets a general error, while the chat carries the cause. The lobby never
        // leaves Preparations.
        Assert.Equal((false, "Failed starting the game"), _net.Succeeds(annLobby.StartGame));
        Assert.Equal("Servers are busy", Assert.Single(listener.Chat).Message);
        Assert.Equal(LobbyState.Preparations, _net.Lobby(id).State);
    }

    [Fact]
    public void AFinalizationWithoutARoomIdIsReportedAndLeavesTheLobbyWithoutAnAddress()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.DeathmatchId);
        var annLobby = _net.Join(_ann, id);
        var listener = new RecordingListener();
        annLobby.SetListener(listener);
        _net.Succeeds(annLobby.StartGame);

        // The second argument supplies the finalization data, here without a room id.
        _spawner.Launch(_spawner.NextRequest(), _ => new() { ["other"] = "1" });

        var lobby = _net.Lobby(id);
        // The finalization alone moves the lobby to GameInProgress. Without a room there is
        // nothing to grant access to, so access is refused although the state says a game runs.
        Assert.Equal(LobbyState.GameInProgress, lobby.State);
        Assert.Null(lobby.Room);
        Assert.Equal("Game server finalized, but room ID cannot be found", Assert.Single(listener.Chat).Message);
        Assert.Equal((false, "Game is not running"), AccessOutcome(annLobby));
    }

    [Fact]
    public void TheLastMemberLeavingDestroysTheLobbyKillsItsGameAndTakesItOffTheGamesList()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.OneVsOneId);
        var annLobby = _net.Join(_ann, id);
        var bobLobby = _net.Join(_bob, id);
        bobLobby.SetReadyStatus(true);
        _net.Frames(2);
        _net.Succeeds(annLobby.StartGame);
        // The game has been requested but never launched; the kill below must still reach the
        // spawner under this spawn id.
        var request = _spawner.NextRequest();
        var destroyed = new List<int>();
        _net.Lobby(id).Destroyed += lobby => destroyed.Add(lobby.Id);

        // One member leaving keeps the lobby listed with the other counted; the next leave empties
        // it and destroys it.
        bobLobby.Leave();
        _net.Frames(2);
        Assert.Equal(1, LobbyEntry(id).OnlinePlayers);
        annLobby.Leave();
        _net.Frames(2);

        Assert.Equal([id], destroyed);
        Assert.Empty(_net.Lobbies.Lobbies);
        Assert.Equal([request.SpawnId], _spawner.Kills);
        Assert.DoesNotContain(_net.Lobbies.GetPublicGames(_net.MasterEnd(_ann.Socket), new()), game => game.Id == id);
        Assert.True(annLobby.HasLeft);
        Assert.True(bobLobby.HasLeft);
    }

    [Fact]
    public void AccessToTheRunningGameIsForMembersOnly()
    {
        var outsider = _net.Player("Cy");
        var outcome = AccessOutcome(new OrvLobbiesClient(outsider.Socket, new OrvRoomsClient(outsider.Socket)));

        Assert.Equal((false, "You're not in a lobby"), outcome);
    }

    /// <summary>
    /// Runs the request and turns its callback into a pair. The outcome starts as null, so a
    /// callback that never came reads as "no answer" and cannot be mistaken for a refusal.
    /// </summary>
    private (bool Ok, string? Error) AccessOutcome(JoinedLobby lobby)
    {
        (bool, string?)? outcome = null;
        lobby.GetLobbyRoomAccess((access, error) => outcome = (access != null, error));
        _net.Frames(4);
        return outcome ?? (false, "no answer");
    }

    /// <summary>
    /// The same for a client that has joined no lobby and so has no JoinedLobby to ask through.
    /// </summary>
    private (bool Ok, string? Error) AccessOutcome(OrvLobbiesClient client)
    {
        (bool, string?)? outcome = null;
        client.GetLobbyRoomAccess(new(), (access, error) => outcome = (access != null, error));
        _net.Frames(4);
        return outcome ?? (false, "no answer");
    }

    /// <summary>
    /// Takes the lobby's entry from the games list as built for Ann's peer. Assert.Single fails
    /// when the lobby is missing and also when it is listed twice.
    /// </summary>
    private GameInfoPacket LobbyEntry(int id) =>
        Assert.Single(_net.Lobbies.GetPublicGames(_net.MasterEnd(_ann.Socket), new()), game => game.Id == id);
}
