/*
 * Tests the room creation screen and the progress screen that follows it. The first half checks
 * which input is refused on the client and what reaches the master as a spawn request. The second
 * half feeds statuses by hand into a request shown on the progress screen and checks the abort
 * button, the closing of the screen and the step from a finalized spawn to room access. Time is
 * stepped, so the waits of around ten seconds take no real time.
 */
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Ui;

namespace HexKnockout.Framework.Tests.Ui;

public sealed class CreateGameTests : OnlineScreensTest
{
    private CreateGameUi Create => Ui.CreateGameWindow!;

    private CreateGameProgressUi Progress => Ui.CreateGameProgressWindow!;

    /// <summary>
    /// The first row is valid except for the missing log-in. "Fifteen letters" is 15 characters,
    /// one over the limit, and three spaces count as an empty name. Text that is not a number gets
    /// the same refusal as a number out of range.
    /// </summary>
    [Theory]
    [InlineData(false, "Arena", "10", "You must be logged in to create a room")]
    [InlineData(true, "ab", "10", "Server name should be between 3 and 14")]
    [InlineData(true, "   ", "10", "Server name should be between 3 and 14")]
    [InlineData(true, "Fifteen letters", "10", "Server name should be between 3 and 14")]
    [InlineData(true, "Arena", "12", "Invalid number of max players. Value should be between 2 and 10")]
    [InlineData(true, "Arena", "1", "Invalid number of max players. Value should be between 2 and 10")]
    [InlineData(true, "Arena", "many", "Invalid number of max players. Value should be between 2 and 10")]
    public void TheCreationScreenRefusesWhatItCannotSend(bool loggedIn, string name, string players, string refusal)
    {
        if (loggedIn)
            LogInAsGuest();
        Create.Show();
        Create.RoomNameInput!.Text = name;
        // Replaces the choices with a single one, which makes it the selected value.
        Create.PlayerLimitDropdown!.SetOptions([players]);

        Create.OnCreateClick();
        Frames();

        Assert.Equal(refusal, DialogMessage);
        Assert.False(Progress.IsShown);
    }

    [Fact]
    public void ANameWithSurroundingSpacesIsTrimmedAndTheLimitsAreInclusive()
    {
        LogInAsGuest();
        // Seven characters as typed but three once trimmed, the shortest name allowed; the player
        // limit of 2 is the lowest too.
        Create.RoomNameInput!.Text = "  Abc  ";
        Create.PlayerLimitDropdown!.SetOptions(["2"]);

        Create.OnCreateClick();
        Frames();

        // No spawner is registered, so the master's refusal is what comes back.
        Assert.StartsWith("Failed to create a game: ", DialogMessage);
        Assert.False(Progress.IsShown);
        Assert.Contains(Log.Errors, line => line.Text == DialogMessage);
    }

    [Fact]
    public void TheSelectedMapsNameAndSceneGoIntoTheSpawnRequest()
    {
        LogInAsGuest();
        Dictionary<string, string>? sent = null;
        Net.Host.SetHandler(OrvOpCodes.ClientsSpawnRequest, message =>
        {
            // Keeps the options as the master decodes them; the 7 answered next is the spawn id
            // the progress screen must end up with.
            sent = message.Deserialize(new ClientsSpawnRequestPacket()).Options;
            message.Respond(7, ResponseStatus.Success);
        });
        Create.Show();
        Create.RoomNameInput!.Text = "Arena";

        Find<Engine.UI.Button>(Create, "CreateButton").Click();
        Frames();

        // The test sets only the room name; the player limit and the map are what the screen has
        // selected when it opens.
        Assert.Equal(new Dictionary<string, string>
        {
            [OrvDictKeys.MaxPlayers] = "10",
            [OrvDictKeys.RoomName] = "Arena",
            [OrvDictKeys.MapName] = "Hex Field",
            [OrvDictKeys.SceneName] = CreateGameUi.ONLINE_SCENE_NAME,
        }, sent);
        Assert.True(Progress.IsShown);
        Assert.Equal(7, Progress.Request!.SpawnId);
    }

    [Fact]
    public void ChangingTheMapShowsItsPictureOrLogsAnUnknownOne()
    {
        var picture = new Engine.UI.Picture([]);
        Create.Maps = [new MapSelection("Hex Field", CreateGameUi.ONLINE_SCENE_NAME), new MapSelection("Islands", "Islands", picture)];
        Create.Show();
        // "Nowhere" is offered in the list but has no entry in the maps, which makes the failed
        // lookup reachable.
        Create.MapDropdown!.SetOptions(["Hex Field", "Islands", "Nowhere"]);

        Create.MapDropdown.Value = 1;
        Assert.Same(picture, Create.MapImage!.Picture);

        Create.MapDropdown.Value = 2;
        Assert.Equal("Invalid map selection", Assert.Single(Log.Errors).Text);
        // An unknown map leaves the previous picture in place.
        Assert.Same(picture, Create.MapImage.Picture);
    }

    [Fact]
    public void TheProgressScreenFollowsTheStatusAndOffersAbortOnlyAfterAWhile()
    {
        var request = new SpawnRequestController(Client.Spawners, 7, Socket, []);
        Progress.Display(request);
        Assert.Equal("Please wait...", Progress.StatusText!.Content);
        Assert.False(Progress.AbortButton!.Interactable);

        request.OnStatusChanged(SpawnStatus.StartingProcess);
        Frames(1);
        Assert.Equal("Progress: 2/5 (StartingProcess)", Progress.StatusText.Content);

        // Nine seconds are too few and 10.5 are enough, so the button's delay ends somewhere
        // between the two.
        Net.Seconds(9f);
        Assert.False(Progress.AbortButton.Interactable);
        Net.Seconds(1.5f);
        Assert.True(Progress.AbortButton.Interactable);
    }

    [Fact]
    public void ARequestShownLaterStopsTheEarlierOneFromEnablingAbortOrBeingFollowed()
    {
        var first = Follow(1);
        Net.Seconds(5f);
        var second = Follow(2);

        // The first request is now 11 seconds old, long enough to enable the button, but the
        // second only 6. The button stays off only if showing the second cancelled the first one's
        // wait.
        Net.Seconds(6f);
        Assert.False(Progress.AbortButton!.Interactable);
        first.OnStatusChanged(SpawnStatus.Aborted);
        Assert.Null(DialogMessage);
        Assert.Same(second, Progress.Request);
    }

    [Fact]
    public void AnEndedRequestTellsThePlayerAndClosesTheScreen()
    {
        var request = Follow();

        // No frames follow, so the dialog, the log line and the closing must all happen within the
        // status change.
        request.OnStatusChanged(SpawnStatus.Killed);

        Assert.Equal("Game creation aborted", DialogMessage);
        Assert.False(Progress.IsShown);
        Assert.Contains(Log.Errors, line => line.Text == "Game creation aborted");
    }

    [Fact]
    public void AFinalizedRequestWithoutARoomIdAsksForNoAccess()
    {
        var accessAsked = false;
        Net.Host.SetHandler(OrvOpCodes.GetRoomAccess, message =>
        {
            accessAsked = true;
            message.Respond(ResponseStatus.Failed);
        });
        // The data arrives successfully but lacks the room id key, which sets this case apart from
        // a failed request.
        AnswerFinalization(new() { ["other"] = "1" });
        var request = Follow();

        request.OnStatusChanged(SpawnStatus.Finalized);
        Frames();

        Assert.False(accessAsked);
        Assert.Equal("Game server finalized, but didn't include room id", DialogMessage);
    }

    [Fact]
    public void AFinalizedRequestGetsAccessToItsRoomAndHandsItOver()
    {
        LogInAsGuest();
        var room = RegisterRoom("Arena");
        AnswerFinalization(new() { [OrvDictKeys.RoomId] = room.RoomId.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        var accesses = new List<RoomAccessPacket>();
        Ui.RoomAccessReceived += accesses.Add;
        var request = Follow();

        request.OnStatusChanged(SpawnStatus.Finalized);
        // Covers two requests in a row: the finalization data with the room id, then the access to
        // that room.
        Frames(12);

        Assert.Equal(room.RoomId, Assert.Single(accesses).RoomId);
        Assert.Null(DialogMessage);
        Assert.False(Progress.IsShown);
    }

    [Fact]
    public void AbortingDisablesTheButtonAndClosesTheScreenWhenTheMasterNeverAnswers()
    {
        var aborts = 0;
        // Counts but never answers, so the client has to give up waiting by itself.
        Net.Host.SetHandler(OrvOpCodes.AbortSpawnRequest, _ => aborts++);
        Follow();
        Net.Seconds(10.5f);

        Progress.AbortButton!.Click();
        Frames(2);
        Assert.Equal(1, aborts);
        Assert.False(Progress.AbortButton.Interactable);
        Assert.True(Progress.IsShown);

        Net.Seconds(10.5f);
        Assert.False(Progress.IsShown);
        // Giving up does not just close the screen: a second abort has gone to the master by then.
        Assert.Equal(2, aborts);
    }

    [Fact]
    public void AnAbortTheMasterRefusesEnablesTheButtonAgain()
    {
        Net.Host.SetHandler(OrvOpCodes.AbortSpawnRequest, message => message.Respond("Spawn request not found", ResponseStatus.NotHandled));
        Follow();
        Net.Seconds(10.5f);

        Progress.OnAbortClick();
        Frames();

        // The refusal leaves the spawn running, so the player must be able to press abort again.
        Assert.True(Progress.AbortButton!.Interactable);
    }

    /// <summary>
    /// Builds the request directly instead of asking the master for a spawn, so a test can push any
    /// status into it. The one frame lets the screen begin following it before the caller goes on.
    /// </summary>
    private SpawnRequestController Follow(int spawnId = 7)
    {
        var request = new SpawnRequestController(Client.Spawners, spawnId, Socket, []);
        Progress.Display(request);
        Frames(1);
        return request;
    }

    /// <summary>
    /// Must be called before the status becomes Finalized, since that is when the client asks for
    /// this data.
    /// </summary>
    private void AnswerFinalization(Dictionary<string, string> data) =>
        Net.Host.SetHandler(OrvOpCodes.GetSpawnFinalizationData, message => message.Respond(data.ToBytes(), ResponseStatus.Success));
}
