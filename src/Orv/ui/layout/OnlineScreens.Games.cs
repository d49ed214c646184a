/*
 * Builds the screens for finding and starting online games: the games list, the form for a new
 * game and the progress window. Each method creates its window, assigns the controls to the
 * window's component and connects the buttons to the component's handlers. GamesList also hands
 * over GameRow as the factory for its rows, and Label, RowText and Spinner supply the repeated
 * pieces. Opening the windows and filling the list is left to the components.
 */
using System.Globalization;
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Ui;

public static partial class OnlineScreens
{
    private const float RowHeight = 56f;

    /// <summary>A padlock drawn from flat shapes: a ring for the shackle over a rounded body.</summary>
    private static readonly Picture Padlock = new(
    [
        new PicturePart(ImageShape.Circle, new UiRect(0.2f, 0f, 0.6f, 0.7f), UiTheme.Gold),
        new PicturePart(ImageShape.Circle, new UiRect(0.32f, 0.12f, 0.36f, 0.46f), UiTheme.Card),
        new PicturePart(ImageShape.RoundedRectangle, new UiRect(0.1f, 0.4f, 0.8f, 0.6f), UiTheme.Gold, 0.12f),
    ]);

    /// <summary>
    /// Without offerLobbies the lobby button is not created at all; the other controls are the same
    /// in both cases.
    /// </summary>
    private static GamesListUi GamesList(GameObject parent, OrvClient client, EventsChannel events, bool offerLobbies)
    {
        var (list, card) = Window<GamesListUi>(parent, "GamesListWindow", "Online games", new Vector2(980f, 580f), client, events);

        // Raised towards the top, so an open chat window in the corner leaves the buttons free.
        card.RectTransform.Place(AnchorPreset.TopCenter, new Vector2(980f, 580f), new Vector2(0f, 16f));
        var body = card.GameObject;
        list.AccountText = Label(body, "Account", string.Empty, new Vector2(520f, 40f), new Vector2(32f, 84f));
        // The top buttons are placed from the right edge with gaps of 12: this one ends at 32 +
        // 150 = 182, Chat starts at 194 and ends at 314, Refresh starts at 326. A change of width
        // has to move the buttons after it.
        list.AccountButton = UiBuilder.Button(body, "AccountButton", "Log out", UiTheme.Neutral, AnchorPreset.TopRight, new Vector2(150f, 44f), new Vector2(32f, 82f),
            list.OnAccountClick);
        // OrvUi.Instance is read at the click and not while building, so it need not exist yet;
        // without one the click does nothing.
        UiBuilder.Button(body, "ChatButton", "Chat", UiTheme.Neutral, AnchorPreset.TopRight, new Vector2(120f, 44f), new Vector2(194f, 82f),
            () => OrvUi.Instance?.ToggleChat());
        UiBuilder.Button(body, "RefreshButton", "Refresh", UiTheme.Neutral, AnchorPreset.TopRight, new Vector2(140f, 44f), new Vector2(326f, 82f), list.OnRefreshClick);
        UiBuilder.Button(body, "CloseButton", "X", UiTheme.Negative, AnchorPreset.TopRight, new Vector2(56f, 56f), new Vector2(18f, 14f), list.OnCloseClick);

        Label(body, "NameHeader", "Game", new Vector2(300f, 30f), new Vector2(56f, 134f));
        // The header stands on the card and the cells inside the list, which begins 32 further in.
        // The positions therefore differ by 32: 560 here against 528 in GameRow, and 720 against
        // 688 for the map.
        Label(body, "OnlineHeader", "Players", new Vector2(140f, 30f), new Vector2(560f, 134f));
        Label(body, "MapHeader", "Map", new Vector2(200f, 30f), new Vector2(720f, 134f));
        var rows = UiBuilder.List(body, "Games", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        // Leaves room for the headers, which end at 134 + 30 = 164, and for the buttons along the
        // bottom edge.
        rows.RectTransform.Stretch(32f, 168f, 32f, 100f);
        list.LayoutGroup = rows.GameObject;
        // Passed as a method, not called here: the list gets a way to make a row for a given
        // layout object.
        list.ItemPrefab = GameRow;

        var join = UiBuilder.Button(body, "JoinButton", "Join", UiTheme.Positive, AnchorPreset.BottomRight, ActionButton, new Vector2(32f, 24f), list.OnJoinGameClick);
        list.GameJoinButton = join;
        UiBuilder.Button(body, "CreateButton", "Create game", UiTheme.Primary, AnchorPreset.BottomRight, ActionButton, new Vector2(248f, 24f), list.OnCreateGameClick);
        // The bottom buttons sit 216 apart, at 32, 248 and 464 from the right. This one takes the
        // last place, so leaving it out shifts no other button.
        if (offerLobbies)
            UiBuilder.Button(body, "LobbyButton", "New lobby", UiTheme.Primary, AnchorPreset.BottomRight, ActionButton, new Vector2(464f, 24f), list.OnCreateLobbyClick);
        return list;
    }

    /// <summary>
    /// Makes one clickable row and its item component; the texts start empty and are filled in
    /// later through the item.
    /// </summary>
    private static GamesListUiItem GameRow(GameObject layout)
    {
        // Declared before the button because the two need each other: the click handler refers to
        // the item, and the item is added to the button's object. The handler captures the
        // variable, so it sees the value assigned below, and the null check covers the time before
        // that.
        GamesListUiItem? item = null;
        var row = UiBuilder.Button(layout, "Game", string.Empty, UiTheme.Inset, AnchorPreset.StretchTop, new Vector2(0f, RowHeight), Vector2.Zero, () => item?.OnClick());
        row.Shadow = false;
        row.CornerRadius = 12f;
        item = row.GameObject.AddComponent<GamesListUiItem>();
        item.BgImage = row;
        // Keeps the colour the button was created with, so it remains known when the row is shown
        // in the selection colour.
        item.DefaultBgColor = row.Color;
        item.SelectedBgColor = UiTheme.Primary.WithAlpha(0.6f);
        // The lock ends at 12 + 26 = 38, before the name at 48. The name in turn ends at 488,
        // before the player count at 528.
        item.LockImage = UiBuilder.Picture(row.GameObject, "Lock", Padlock, AnchorPreset.MiddleLeft, new Vector2(26f, 30f), new Vector2(12f, 0f));
        item.NameText = RowText(row.GameObject, "Name", new Vector2(440f, RowHeight), new Vector2(48f, 0f));
        item.OnlineText = RowText(row.GameObject, "Online", new Vector2(140f, RowHeight), new Vector2(528f, 0f));
        item.MapNameText = RowText(row.GameObject, "Map", new Vector2(220f, RowHeight), new Vector2(688f, 0f));
        return item;
    }

    private static Text RowText(GameObject row, string name, Vector2 box, Vector2 inset)
    {
        var text = UiBuilder.Text(row, name, string.Empty, UiTheme.BodySize * 0.9f, UiTheme.TextColor, AnchorPreset.MiddleLeft, box, inset);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Outline = false;
        return text;
    }

    private static CreateGameUi CreateGame(GameObject parent, OrvClient client, EventsChannel events)
    {
        var (create, card) = Window<CreateGameUi>(parent, "CreateGameWindow", "Create a game", new Vector2(640f, 500f), client, events);
        var body = card.GameObject;
        var field = new Vector2(340f, 52f);
        Label(body, "NameLabel", "Room name", new Vector2(200f, 52f), new Vector2(48f, 100f));
        create.RoomNameInput = UiBuilder.Input(body, "RoomName", "3 to 14 letters", AnchorPreset.TopRight, field, new Vector2(48f, 100f));
        create.RoomNameInput.CharacterLimit = 32;
        Label(body, "PlayersLabel", "Players", new Vector2(200f, 52f), new Vector2(48f, 172f));
        // Both limits are included, hence the + 1: limits of 2 and 6 would give Range(2, 5), which
        // is 2, 3, 4, 5, 6. An upper limit more than one below the lower makes the count negative,
        // and Range throws.
        var limits = Enumerable.Range(create.MaxPlayersLowerLimit, create.MaxPlayersUpperLimit - create.MaxPlayersLowerLimit + 1)
            .Select(limit => limit.ToString(CultureInfo.InvariantCulture)).ToList();
        create.PlayerLimitDropdown = UiBuilder.Dropdown(body, "MaxPlayers", limits, AnchorPreset.TopRight, field, new Vector2(48f, 172f));
        // Selects the last entry, the highest player count, by index and not by value, and without
        // raising the change event while the window is still being built.
        create.PlayerLimitDropdown.SetValueWithoutNotify(limits.Count - 1);
        Label(body, "MapLabel", "Map", new Vector2(200f, 52f), new Vector2(48f, 244f));
        create.MapDropdown = UiBuilder.Dropdown(body, "Map", create.Maps.Select(map => map.Name), AnchorPreset.TopRight, field, new Vector2(48f, 244f));
        // Lines up with the left edge of the fields above: 268 + 120 = 388 from the right, the
        // same as 48 + 340.
        create.MapImage = UiBuilder.Image(body, "MapPreview", UiTheme.Inset, AnchorPreset.TopRight, new Vector2(120f, 80f), new Vector2(268f, 316f), ImageShape.RoundedRectangle);
        // Shows the first map of the list; with no maps the picture stays null.
        create.MapImage.Picture = create.Maps.FirstOrDefault()?.Sprite;
        UiBuilder.Button(body, "CreateButton", "Create", UiTheme.Positive, AnchorPreset.BottomRight, ActionButton, new Vector2(40f, 28f), create.OnCreateClick);
        UiBuilder.Button(body, "CloseButton", "Close", UiTheme.Neutral, AnchorPreset.BottomLeft, ActionButton, new Vector2(40f, 28f), create.Hide)
            .Shortcut = Engine.Input.KeyCode.Escape;
        create.RoomNameInput.OnSubmit += _ => create.OnCreateClick();
        return create;
    }

    /// <summary>
    /// The component brings its own texts, so the status line starts with its PleaseWaitText and
    /// not with a literal. The abort button is the one control offered here; no close button or
    /// Escape shortcut is added.
    /// </summary>
    private static CreateGameProgressUi CreateGameProgress(GameObject parent, OrvClient client, EventsChannel events)
    {
        var (progress, card) = Window<CreateGameProgressUi>(parent, "CreateGameProgressWindow", "Starting your game", new Vector2(560f, 340f), client, events);
        var body = card.GameObject;
        progress.RotatingImage = Spinner(body, new Vector2(0f, 100f));
        progress.StatusText = UiBuilder.Text(body, "Status", progress.PleaseWaitText, UiTheme.BodySize, UiTheme.TextColor, AnchorPreset.TopCenter, new Vector2(480f, 44f), new Vector2(0f, 196f));
        progress.AbortButton = UiBuilder.Button(body, "AbortButton", "Abort", UiTheme.Negative, AnchorPreset.BottomCenter, ActionButton, new Vector2(0f, 28f), progress.OnAbortClick);
        return progress;
    }

    private static Image Spinner(GameObject parent, Vector2 inset)
    {
        var spinner = UiBuilder.Spinner(parent, "Spinner", AnchorPreset.TopCenter, new Vector2(84f, 84f), inset);
        // Uses the turning speed of LoadingUi, so both spinners move alike. The call relies on
        // UiBuilder.Spinner having added a Spinner component; without one this line would throw.
        spinner.GetComponent<Spinner>()!.DegreesPerSecond = LoadingUi.DEGREES_PER_SECOND;
        return spinner;
    }
}
