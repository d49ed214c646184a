/*
 * Checks how a lobby gets from preparation to a game start: on a manual request, once all members
 * are ready, or after an automatic countdown. Each test creates a lobby from a demo factory id,
 * joins players through the shared network, then runs frames or seconds so that messages and
 * timers take effect. Results are read in three places: the server-side lobby, the calls recorded
 * by a client's listener, and the requests that reached the spawner. The tests change the
 * server-side lobby directly where a client request is not what is being tested.
 */
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Lobbies;

public sealed class LobbyStartTests : FrameworkTest
{
    private readonly LobbiesNetwork _net;
    /// <summary>
    /// Its request list shows whether a start got as far as asking for a game server.
    /// </summary>
    private readonly FakeSpawner _spawner;
    private readonly Player _ann;
    private readonly Player _bob;

    public LobbyStartTests()
    {
        _net = new LobbiesNetwork();
        // The spawner is built on the network, so the network has to exist first.
        _spawner = new FakeSpawner(_net);
        _ann = _net.Player("Ann");
        _bob = _net.Player("Bob");
    }

    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each row names one obstacle and the exact notice it must produce. The doubled word in the
    /// last notice comes from the team itself being called "Team Red". Ann never marks herself
    /// ready, yet only the row where Bob is present and unready is told about readiness.
    /// </summary>
    [Theory]
    [InlineData("manual start off", "You cannot start the game manually")]
    [InlineData("not the master", "You're not the master of this game")]
    [InlineData("game running", "Invalid lobby state")]
    [InlineData("someone not ready", "Not all players are ready")]
    [InlineData("alone", "Not enough players. Need 1 more ")]
    [InlineData("empty team", "Team Team Red does not have enough players")]
    public void AManualStartIsRefusedWithTheFirstFailedCheckToldToTheRequesterAlone(string setup, string notice)
    {
        // The empty-team row needs a lobby where Bob can move to another team and leave Team Red
        // short.
        var id = _net.Create(_ann, setup == "empty team" ? DemoLobbyFactories.TwoVsTwoVsFourId : DemoLobbyFactories.OneVsOneId);
        var lobby = _net.Lobby(id);
        var annLobby = _net.Join(_ann, id);
        var requester = annLobby;
        JoinedLobby? bobLobby = setup == "alone" ? null : _net.Join(_bob, id);
        switch (setup)
        {
            case "manual start off":
                lobby.Config.EnableManualStart = false;
                break;
            case "not the master":
                requester = bobLobby!;
                break;
            case "game running":
                lobby.State = LobbyState.GameInProgress;
                break;
            case "empty team":
                _net.Succeeds(callback => bobLobby!.JoinTeam("N00bs", callback));
                break;
        }

        // Bob's flag is set after the switch because a state change clears ready flags, which
        // would undo it in the "game running" row.
        if (setup is not ("someone not ready" or "alone"))
            bobLobby!.SetReadyStatus(true);
        _net.Frames(2);
        // Listeners are attached only now, so chat caused by joining or by the setup cannot mix
        // with the answer to the start request.
        var requesterHears = new RecordingListener();
        requester.SetListener(requesterHears);
        var otherHears = new RecordingListener();
        (ReferenceEquals(requester, annLobby) ? bobLobby : annLobby)?.SetListener(otherHears);

        // The callback carries only a general failure; the actual reason arrives as a chat error
        // from "System". The helper returns the callback's pair for refusals too.
        Assert.Equal((false, "Failed starting the game"), _net.Succeeds(requester.StartGame));
        var told = Assert.Single(requesterHears.Chat);
        Assert.Equal(("System", notice, true), (told.Sender, told.Message, told.IsError));
        Assert.Empty(otherHears.Chat);
        // The extra time lets a wrongly started game reach the spawner before its list is checked.
        _net.Seconds(0.3f);
        Assert.Empty(_spawner.Requests);
    }

    [Fact]
    public void ReadyFlagsAreBroadcastAndEveryStateChangeClearsThem()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.OneVsOneId);
        var annLobby = _net.Join(_ann, id);
        // Attached before Bob joins, so his arrival is part of the expected call list.
        var listener = new RecordingListener();
        annLobby.SetListener(listener);
        var bobLobby = _net.Join(_bob, id);

        Assert.Equal((true, (string?)null), _net.Succeeds(callback => bobLobby.SetReadyStatus(true, callback)));
        Assert.True(annLobby.Members["Bob"].IsReady);
        _net.Lobby(id).State = LobbyState.GameOver;
        _net.Frames(2);

        Assert.False(annLobby.Members["Bob"].IsReady);
        // Ann gets a "False" line although she was never ready, so the reset is reported for every
        // member. The state itself is recorded in a separate list, so its place among these lines
        // is not checked.
        Assert.Equal(["initialize " + id, "joined Bob", "ready Bob True", "status Game is over", "ready Ann False", "ready Bob False"], listener.Calls);
        Assert.Equal([LobbyState.GameOver], listener.States);
    }

    [Fact]
    public void WhenTheLobbyAsksForItTheGameStartsOnceEveryMemberIsReady()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.OneVsOneId);
        var lobby = _net.Lobby(id);
        lobby.Config.StartGameWhenAllReady = true;
        var annLobby = _net.Join(_ann, id);
        var bobLobby = _net.Join(_bob, id);

        annLobby.SetReadyStatus(true);
        _net.Frames(2);
        // One ready member out of two must not be enough.
        Assert.Equal(LobbyState.Preparations, lobby.State);
        bobLobby.SetReadyStatus(true);
        _net.Frames(2);

        Assert.Equal(LobbyState.StartingGameServer, lobby.State);
        _spawner.NextRequest();
    }

    /// <summary>
    /// Ann alone can start this lobby, so one flag launches the first game and the same flag, set
    /// again, tests for a second.
    /// </summary>
    [Fact]
    public void FlagsSetWhileAGameRunsStartNoSecondGame()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.DeathmatchId);
        var lobby = _net.Lobby(id);
        lobby.Config.StartGameWhenAllReady = true;
        var annLobby = _net.Join(_ann, id);
        annLobby.SetReadyStatus(true);
        _net.Frames(2);
        _spawner.Launch(_spawner.NextRequest());

        annLobby.SetReadyStatus(true);
        _net.Seconds(0.3f);

        Assert.Equal(LobbyState.GameInProgress, lobby.State);
        // The list still holds the request already taken by NextRequest, so exactly one entry
        // means that nothing was added.
        Assert.Single(_spawner.Requests);
    }

    [Fact]
    public void AnAutomaticLobbyCountsDownFromTenOnceBothTeamsHaveAPlayerAndThenStarts()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.ThreeVsThreeAutoId);
        var lobby = _net.Lobby(id);
        var annLobby = _net.Join(_ann, id);
        var listener = new RecordingListener();
        annLobby.SetListener(listener);
        _net.Seconds(1);
        Assert.Equal("Waiting for players: 1 more", lobby.StatusText);

        _net.Join(_bob, id);
        _net.Seconds(1);
        Assert.Equal("Starting game in 9", lobby.StatusText);
        // This makes 8.5 seconds since Bob joined, still short of ten; the next 1.5 seconds
        // complete the countdown.
        _net.Seconds(7.5f);
        Assert.Equal(LobbyState.Preparations, lobby.State);
        _net.Seconds(1.5f);

        Assert.Equal(LobbyState.StartingGameServer, lobby.State);
        // Only the last character is kept. A text ending in 10 would appear as an extra "0" at the
        // front and fail the comparison.
        var countdown = listener.Calls.Where(call => call.StartsWith("status Starting game in ")).Select(call => call[^1..]);
        Assert.Equal(["9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], countdown);
        _net.Seconds(0.3f);
        Assert.Single(_spawner.Requests);
        Assert.False(lobby.Config.EnableGameMasters || lobby.Config.PlayAgainEnabled);
        Assert.Null(lobby.GameMaster);
    }

    [Fact]
    public void AnAutomaticLobbyWithFullTeamsNeverShowsMoreThanFiveSeconds()
    {
        // These five and Ann fill both teams of three.
        var players = new[] { _bob, _net.Player("Cy"), _net.Player("Di"), _net.Player("Ed"), _net.Player("Fay") };
        var id = _net.Create(_ann, DemoLobbyFactories.ThreeVsThreeAutoId);
        var lobby = _net.Lobby(id);
        var listener = new RecordingListener();
        _net.Join(_ann, id).SetListener(listener);
        foreach (var player in players)
            _net.Join(player, id);

        // Enough for a count from five, but too short for one from ten.
        _net.Seconds(6.5f);

        var countdown = listener.Calls.Where(call => call.StartsWith("status Starting game in ")).Select(call => call[^1..]);
        Assert.Equal(["5", "4", "3", "2", "1", "0"], countdown);
        Assert.Equal(LobbyState.StartingGameServer, lobby.State);
    }

    [Fact]
    public void AnAutomaticLobbyWaitsAgainWhenATeamEmptiesAndStopsWhenDestroyed()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.ThreeVsThreeAutoId);
        var lobby = _net.Lobby(id);
        _net.Join(_ann, id);
        var bobLobby = _net.Join(_bob, id);
        var cyLobby = _net.Join(_net.Player("Cy"), id);
        // Lets the countdown get under way before the teams are changed.
        _net.Seconds(3);

        // Ann is not moved, so Team Red runs empty only because she is already on the other side.
        _net.Succeeds(callback => bobLobby.JoinTeam("Team Blue", callback));
        _net.Succeeds(callback => cyLobby.JoinTeam("Team Blue", callback));
        _net.Seconds(1);
        Assert.Equal("Not enough players in team 'Team Red'", lobby.StatusText);

        lobby.Destroy();
        // Longer than a full countdown, so a timer that survived Destroy would have sent a request
        // by now.
        _net.Seconds(15);
        Assert.Empty(_spawner.Requests);
        Assert.Empty(_net.Lobbies.Lobbies);
    }
}
