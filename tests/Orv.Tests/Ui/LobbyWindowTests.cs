/*
 * Follows a guest through the lobby screens: creating a lobby, seeing members and chat change,
 * joining from the games list, fetching the game's room and leaving. CreateLobby works through the
 * real windows and must come before any test code that reads Lobby.Lobby, which is null outside a
 * lobby. Guest supplies a second player on a connection of its own to the same master, so that
 * changes made by others reach the window over the network. Each request needs Frames before its
 * result shows.
 */
using HexKnockout.Engine;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Ui;

namespace HexKnockout.Framework.Tests.Ui;

public sealed class LobbyWindowTests : OnlineScreensTest
{
    /// <summary>
    /// The base constructor has already connected the client and built the screens when this runs.
    /// Me relies on the log-in, as there is no account information before it.
    /// </summary>
    public LobbyWindowTests() => LogInAsGuest();

    private LobbyUi Lobby => Ui.LobbyUi!;

    private string Me => Client.Auth.AccountInfo!.Username;

    [Fact]
    public void ANewLobbyIsJoinedAndShownWithThePlayerAsItsGameMaster()
    {
        CreateLobby(DemoLobbyFactories.DeathmatchId, "Brawl");

        Assert.True(Lobby.IsShown);
        Assert.False(Ui.GamesListWindow!.IsShown);
        Assert.False(Ui.LobbyCreate!.IsShown);
        Assert.Equal("Brawl", Lobby.TitleText!.Content);
        // A lobby without separate teams has one heading, and its numbers are the members present
        // and the most allowed, here 1 of 10.
        Assert.Equal($"Players (1/10)\n- {Me} (game master) - not ready", Lobby.MembersText!.Content);
        Assert.True(Lobby.StartButton!.GameObject.ActiveSelf);
        Assert.False(Lobby.PlayButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AKindTheMasterDoesNotOfferIsRefusedWithItsText()
    {
        // The list and the dropdown are changed together because the dropdown's value is an index
        // into LobbyKinds. The kind is one the master has no factory for, so the refusal comes
        // from the master and the window adds the text in front.
        Ui.LobbyCreate!.LobbyKinds = ["Capture the flag"];
        Ui.LobbyCreate.KindDropdown!.SetOptions(["Capture the flag"]);

        Ui.LobbyCreate.OnCreateClick();
        Frames();

        Assert.Equal("Failed to create lobby: Unavailable lobby factory", DialogMessage);
        Assert.False(Lobby.IsShown);
    }

    [Fact]
    public void MembersAreShownByTeamWithTheirReadyFlagsAsTheyChange()
    {
        CreateLobby(DemoLobbyFactories.OneVsOneId, "Duel");
        var other = Guest();
        JoinedLobby? theirs = null;
        // The callback keeps the other player's view of the lobby, which is needed further down to
        // leave on their behalf. It is set only once frames have run.
        other.Client.Lobbies.JoinLobby(Lobby.Lobby!.Id, (lobby, _) => theirs = lobby);
        Frames();
        Assert.Contains($"Player '{other.Name}' joined the lobby", Lobby.ChatLines.Select(line => line.Content));

        Find<Button>(Lobby, "ReadyButton").Click();
        Frames();

        var lines = Lobby.MembersText!.Content.Split('\n');
        // Two teams of one give four lines, heading and member in turn, so the headings are at 0
        // and 2. The members are looked up anywhere in the lines, which keeps the test independent
        // of who landed in which team.
        Assert.Equal(4, lines.Length);
        Assert.Equal(["Team Blue (1/1)", "Team Red (1/1)"], new[] { lines[0], lines[2] });
        Assert.Contains($"- {Me} (game master) - ready", lines);
        Assert.Contains($"- {other.Name} - not ready", lines);
        // The label names what the next click will do, so a player who is ready is offered "Not
        // ready".
        Assert.Equal("Not ready", Lobby.ReadyButton!.Label);

        theirs!.Leave();
        Frames();
        Assert.DoesNotContain(other.Name, Lobby.MembersText.Content, StringComparison.Ordinal);
        Assert.Equal($"Player '{other.Name}' left the lobby", Lobby.ChatLines[^1].Content);
    }

    [Fact]
    public void LobbyChatReachesTheWindow()
    {
        CreateLobby(DemoLobbyFactories.DeathmatchId, "Brawl");

        Lobby.ChatInput!.Text = "gl hf";
        Find<Button>(Lobby, "SendButton").Click();
        Frames();

        Assert.Equal($"[{Me}]: gl hf", Lobby.ChatLines[^1].Content);
        Assert.Equal(string.Empty, Lobby.ChatInput.Text);
    }

    [Fact]
    public void ALobbyListedInTheGamesListIsJoinedFromThere()
    {
        var other = Guest();
        int? lobbyId = null;
        other.Client.Lobbies.CreateLobby(DemoLobbyFactories.DeathmatchId, new() { [OrvDictKeys.LobbyName] = "Open house" }, (id, _) => lobbyId = id);
        Frames();
        Ui.OpenGamesList();
        Frames();
        // A lobby's row carries the lobby's id in GameId, and IsLobby tells it apart from a room,
        // whose ids are separate.
        var row = Ui.GamesListWindow!.Items.Single(item => item.IsLobby);
        Assert.Equal(lobbyId, row.GameId);

        row.GetComponent<Button>()!.Click();
        Ui.GamesListWindow.OnJoinGameClick();
        // The join has been sent but not answered, so its loading line is visible only until the
        // frames below run.
        Assert.Equal(["Joining lobby"], Ui.Loading!.VisibleLines);
        Frames();

        Assert.False(Ui.Loading.IsShown);
        Assert.False(Ui.GamesListWindow.IsShown);
        Assert.True(Lobby.IsShown);
        Assert.Equal("Open house", Lobby.TitleText!.Content);
    }

    [Fact]
    public void ALobbyThatCannotBeJoinedIsExplainedAndTheListStays()
    {
        Ui.OpenGamesList();
        Frames();

        // A packet made by hand reaches the join code without a row, with an id that no lobby has.
        // This is how a lobby that vanished after the list was fetched would look.
        Ui.GamesListWindow!.OnJoinLobbyClick(new GameInfoPacket { Id = 41, Type = GameInfoType.Lobby });
        Frames();

        Assert.Equal("Lobby was not found", DialogMessage);
        Assert.True(Ui.GamesListWindow.IsShown);
        Assert.False(Lobby.IsShown);
        Assert.False(Ui.Loading!.IsShown);
    }

    [Fact]
    public void TheRoomOfTheLobbysGameIsHandedOverLikeAnyOther()
    {
        CreateLobby(DemoLobbyFactories.DeathmatchId, "Brawl");
        // The master's handler is replaced by a fixed answer, so no game has to be started. Port
        // 1501 differs from the 1500 used by RegisterRoom, which ties the access received to this
        // answer.
        Net.Host.SetHandler(OrvOpCodes.GetLobbyRoomAccess, message =>
            message.Respond(new RoomAccessPacket { RoomId = 3, RoomIp = "127.0.0.1", RoomPort = 1501, Token = "t" }, ResponseStatus.Success));
        var accesses = new List<RoomAccessPacket>();
        Ui.RoomAccessReceived += accesses.Add;

        Lobby.OnPlayClick();
        Frames();

        Assert.Equal((3, 1501), (Assert.Single(accesses).RoomId, accesses[0].RoomPort));
    }

    [Fact]
    public void LeavingClosesTheWindowAndBringsBackTheGamesList()
    {
        CreateLobby(DemoLobbyFactories.DeathmatchId, "Brawl");

        Find<Button>(Lobby, "LeaveButton").Click();
        Frames();

        Assert.False(Lobby.IsShown);
        Assert.Null(Lobby.Lobby);
        Assert.True(Ui.GamesListWindow!.IsShown);
    }

    [Fact]
    public void ANewInterfaceRootShowsTheLobbyThePlayerIsStillIn()
    {
        CreateLobby(DemoLobbyFactories.DeathmatchId, "Brawl");
        // Only the interface goes; the client stays connected and in its lobby. The frame must
        // pass before the new root is built, because a root that finds another one alive destroys
        // itself.
        GameObject.Destroy(Ui.GameObject);
        Frames(1);

        // No lobby kinds are passed, as this root only has to find the lobby the client is in, not
        // create one.
        var again = OnlineScreens.Build(Canvas.GameObject, Client, Events, []);
        Frames(1);

        Assert.True(again.LobbyUi!.IsShown);
        Assert.Equal("Brawl", again.LobbyUi.TitleText!.Content);
    }

    /// <summary>
    /// Creates a lobby the way a player does, from the games list through the creation screen. The
    /// kind must be one of those given to OnlineScreens.Build, because IndexOf would otherwise
    /// yield -1; the one-versus-one kind, second in that list, yields 1. The final check makes a
    /// refused creation fail here rather than later in the test.
    /// </summary>
    private void CreateLobby(string kind, string name)
    {
        Ui.OpenGamesList();
        Frames();
        Find<Button>(Ui.GamesListWindow!, "LobbyButton").Click();
        var create = Ui.LobbyCreate!;
        create.KindDropdown!.Value = create.LobbyKinds.IndexOf(kind);
        create.NameInput!.Text = name;
        Find<Button>(create, "CreateButton").Click();
        Frames(10);
        Assert.Null(DialogMessage);
    }

    /// <summary>
    /// Connects and logs in another guest, running up to 200 frames until the account arrives. The
    /// error is not kept, so a refused log-in uses up all the frames and then fails at the NotNull
    /// check.
    /// </summary>
    private (OrvClient Client, string Name) Guest()
    {
        var client = new OrvClient(Net.Connect());
        AccountInfoPacket? account = null;
        client.Auth.LogInAsGuest((a, _) => account = a);
        for (var i = 0; i < 200 && account == null; i++)
            Frames(1);
        Assert.NotNull(account);
        return (client, account.Username);
    }
}
