/*
 * Plays a player's visit to the games list window against an in-memory master. Rooms are
 * registered first, because the rows come from the answer to the request that opening the window
 * sends, and Frames then lets that request and its answer travel before anything is checked. Row
 * and Listed open the window for the tests, and ClickRow selects through the row's own button.
 * Outcomes are read from the rows, the join button, the dialog's message, the logged errors and
 * the RoomAccessReceived event.
 */
using HexKnockout.Engine;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Ui;

namespace HexKnockout.Framework.Tests.Ui;

public sealed class GamesListTests : OnlineScreensTest
{
    private GamesListUi List => Ui.GamesListWindow!;

    /// <summary>
    /// A maximum of 0 or -1 means no limit is shown, so 3 players online read "3", while a maximum
    /// of 5 turns them into "3/5". A null map leaves the packet without any Properties at all, and
    /// the row must fall back to "Unknown".
    /// </summary>
    [Theory]
    [InlineData(0, 3, null, false, "3", "Unknown")]
    [InlineData(-1, 2, null, false, "2", "Unknown")]
    [InlineData(5, 3, "Hex Field", true, "3/5", "Hex Field")]
    public void ARowShowsTheGamesNameLockPlayersAndMap(int maxPlayers, int online, string? map, bool locked, string players, string mapText)
    {
        var item = Row();
        var game = new GameInfoPacket
        {
            Id = 4,
            Name = "Arena",
            MaxPlayers = maxPlayers,
            OnlinePlayers = online,
            IsPasswordProtected = locked,
            Properties = map == null ? null : new() { [OrvDictKeys.MapName] = map },
        };

        // The packet goes straight into the row, so no room has to exist on the master for these
        // cases.
        item.Setup(game);

        Assert.Equal(("Arena", players, mapText, locked), (item.NameText!.Content, item.OnlineText!.Content, item.MapNameText!.Content, item.LockImage!.GameObject.ActiveSelf));
        Assert.Equal((4, false, false), (item.GameId, item.IsLobby, item.IsSelected));
    }

    [Fact]
    public void ShowingTheListWhileConnectedFetchesTheGamesWithALoadingLine()
    {
        RegisterRoom("Arena", maxPlayers: 4);

        Ui.OpenGamesList();
        // This is checked before any frame runs, while the request is still unanswered; afterwards
        // the loading line would already be gone.
        Assert.Equal(["Retrieving Rooms list..."], Ui.Loading!.VisibleLines);
        Frames();

        Assert.False(Ui.Loading.IsShown);
        Assert.Equal(["Arena"], List.Items.Select(item => item.NameText!.Content));
        Assert.Equal("0/4", List.Items[0].OnlineText!.Content);
        // A filled list starts without a selection, so there is nothing to join yet.
        Assert.False(List.GameJoinButton!.Interactable);
    }

    [Fact]
    public void ClickingARowSelectsItAloneAndClickingItAgainClearsTheSelection()
    {
        RegisterRoom("Arena");
        RegisterRoom("Second");
        var (first, second) = Listed();

        ClickRow(first);
        Assert.Equal((true, false, true), (first.IsSelected, second!.IsSelected, List.GameJoinButton!.Interactable));
        Assert.Equal(first.SelectedBgColor, first.BgImage!.Color);

        ClickRow(second);
        Assert.Equal((false, true), (first.IsSelected, second!.IsSelected));
        Assert.Equal(first.DefaultBgColor, first.BgImage.Color);

        // The second row is selected at this point, so the three clicks clear it, select it and
        // clear it again. The odd count ends without a selection and also shows that a cleared row
        // can be selected anew.
        ClickRow(second);
        ClickRow(second);
        ClickRow(second);
        Assert.Equal((false, false, false), (first.IsSelected, second.IsSelected, List.GameJoinButton.Interactable));
    }

    [Fact]
    public void JoiningWithoutASelectionDoesNothing()
    {
        RegisterRoom("Arena");
        Listed();
        RoomAccessPacket? access = null;
        Ui.RoomAccessReceived += a => access = a;

        // The handler is called directly because the join button is not interactable without a
        // selection; the handler itself has to cope with that state.
        List.OnJoinGameClick();
        Frames();

        Assert.Null(access);
        Assert.Null(DialogMessage);
    }

    [Fact]
    public void JoiningAnOpenRoomHandsItsAccessOverOnce()
    {
        LogInAsGuest();
        var room = RegisterRoom("Arena");
        // Collecting into a list lets a second hand-over be noticed, which a single variable would
        // just overwrite.
        var accesses = new List<RoomAccessPacket>();
        Ui.RoomAccessReceived += accesses.Add;
        var (row, _) = Listed();

        ClickRow(row);
        List.GameJoinButton!.Click();
        Frames(10);

        var access = Assert.Single(accesses);
        // The address and port are the ones RegisterRoom puts into the room's options, so they
        // have travelled through the master and back.
        Assert.Equal((room.RoomId, "127.0.0.1", 1500), (access.RoomId, access.RoomIp, access.RoomPort));
        Assert.Null(DialogMessage);
    }

    [Theory]
    [InlineData("pw", true)]
    [InlineData("wrong", false)]
    public void APasswordRoomAsksForThePasswordAndSendsItWithTheRequest(string typed, bool admitted)
    {
        LogInAsGuest();
        RegisterRoom("Vault", password: "pw");
        var accesses = new List<RoomAccessPacket>();
        Ui.RoomAccessReceived += accesses.Add;
        var (row, _) = Listed();
        Assert.True(row.LockImage!.GameObject.ActiveSelf);

        ClickRow(row);
        List.OnJoinGameClick();
        // The question is on screen as soon as the click handler returns, without a frame in
        // between. The text must be typed before the right button is clicked, since that click
        // passes it on.
        Assert.Equal(GamesListUi.PasswordQuestion, DialogMessage);
        Dialog.Input!.Text = typed;
        ClickRight();
        Frames(10);

        Assert.Equal(admitted ? 1 : 0, accesses.Count);
        // The click closed the password question, so a message found here belongs to a new dialog:
        // the master's refusal for "wrong", nothing for "pw".
        Assert.Equal(admitted ? null : "Invalid password", DialogMessage);
        if (!admitted)
            Assert.Contains(Log.Errors, line => line.Text == "Invalid password");
    }

    [Fact]
    public void WithoutAConnectionTheListSaysSoInTheLog()
    {
        Socket.Disconnect();
        Frames(2);

        // The request is made directly rather than by opening the window, and Assert.Single makes
        // sure that it logs exactly one error.
        List.RequestRooms();

        Assert.Equal("Tried to request rooms, but no connection was set", Assert.Single(Log.Errors).Text);
        Assert.False(Ui.Loading!.IsShown);
    }

    [Fact]
    public void ThePasswordQuestionWithoutADialogBoxIsLogged()
    {
        RegisterRoom("Vault", password: "pw");
        var (row, _) = Listed();
        // With the dialog destroyed, nobody handles the show-dialog event when the protected room
        // is joined. The frame lets the destruction take effect before the join asks for the
        // password.
        GameObject.Destroy(Dialog.GameObject);
        Frames(1);

        ClickRow(row);
        List.OnJoinGameClick();

        Assert.Contains(Log.Errors, line => line.Text == "Tried to show an input to enter room password, but nothing handled the event: orv.showDialog");
    }

    [Fact]
    public void TheCreateButtonOpensTheCreationScreenAndCloseHidesTheList()
    {
        Ui.OpenGamesList();
        Frames();

        Find<Button>(List, "CreateButton").Click();
        Assert.True(Ui.CreateGameWindow!.IsShown);

        // Find searches only below the list window, so a button of the same name in the creation
        // screen cannot be picked by mistake.
        Find<Button>(List, "CloseButton").Click();
        Assert.False(List.IsShown);
    }

    /// <summary>
    /// Makes a spare row by calling the prefab factory with the list's layout group as its parent.
    /// The caller fills it with Setup.
    /// </summary>
    private GamesListUiItem Row()
    {
        Ui.OpenGamesList();
        Frames();
        return List.ItemPrefab!(List.LayoutGroup!);
    }

    /// <summary>
    /// Opens the list and returns its first two rows. At least one room must have been registered
    /// before the call; Second is null when there was just one.
    /// </summary>
    private (GamesListUiItem First, GamesListUiItem? Second) Listed()
    {
        Ui.OpenGamesList();
        Frames();
        Assert.NotEmpty(List.Items);
        return (List.Items[0], List.Items.ElementAtOrDefault(1));
    }

    private static void ClickRow(GamesListUiItem? item) => item!.GetComponent<Button>()!.Click();
}
