/*
 * Builds the lobby window and the lobby-creation window in code and wires their controls to the
 * screens' handlers. Both methods get a hidden window and its card from Window, put the parts on
 * the card, store on the screen the ones it later reads or updates, and return the screen. Build
 * calls them while the root is still inactive, the lobby window first, because the creation window
 * needs it as the place to show a new lobby.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Ui;

public static partial class OnlineScreens
{
    /// <summary>
    /// Lays three columns on the 1100-wide card: members from 40 to 370, properties from 386 to
    /// 636, and the chat, placed from the right edge, from 650 to 1060.
    /// </summary>
    private static LobbyUi Lobby(GameObject parent, OrvClient client, EventsChannel events, GamesListUi gamesList)
    {
        var (lobby, card) = Window<LobbyUi>(parent, "LobbyWindow", "Lobby", new Vector2(1100f, 620f), client, events);
        var body = card.GameObject;
        lobby.GamesListWindow = gamesList;
        // The title already exists on the card, so it is looked up by name; RefreshStatus later
        // writes the lobby's name into it.
        lobby.TitleText = card.Transform.Find("Title")!.GameObject.GetComponent<Text>();
        lobby.StatusText = Label(body, "Status", string.Empty, new Vector2(1000f, 36f), new Vector2(40f, 80f));

        var members = UiBuilder.Panel(body, "Members", AnchorPreset.TopLeft, new Vector2(330f, 380f), new Vector2(40f, 128f));
        members.Color = UiTheme.Inset;
        members.Shadow = false;
        lobby.MembersText = PanelText(members.GameObject, "MembersText");
        var properties = UiBuilder.Panel(body, "Properties", AnchorPreset.TopLeft, new Vector2(250f, 380f), new Vector2(386f, 128f));
        properties.Color = UiTheme.Inset;
        properties.Shadow = false;
        lobby.PropertiesText = PanelText(properties.GameObject, "PropertiesText");

        var chat = UiBuilder.List(body, "Chat", AnchorPreset.TopRight, new Vector2(410f, 320f), new Vector2(40f, 128f));
        chat.StickToBottom = true;
        chat.Spacing = 2f;
        lobby.ChatMessages = chat;
        lobby.ChatLinePrefab = list => UiBuilder.TextRow(list, "Line", string.Empty, UiTheme.SmallSize, UiTheme.TextColor, richText: true);
        lobby.ChatInput = UiBuilder.Input(body, "ChatInput", "Message to the lobby", AnchorPreset.TopRight, new Vector2(310f, 48f), new Vector2(140f, 460f));
        lobby.ChatInput.CharacterLimit = 200;
        // The submitted text is ignored because OnSendChatClick reads the field itself, so
        // submitting and the Send button follow one path.
        lobby.ChatInput.OnSubmit += _ => lobby.OnSendChatClick();
        UiBuilder.Button(body, "SendButton", "Send", UiTheme.Primary, AnchorPreset.TopRight, new Vector2(92f, 48f), new Vector2(40f, 460f), lobby.OnSendChatClick);

        // Four of these stand in a row 16 apart: 40 + 180 + 16 = 236, then 432 and 628.
        // RefreshStatus shows and hides them, and a hidden one leaves its gap because each has a
        // fixed place.
        var small = new Vector2(180f, 56f);
        lobby.ReadyButton = UiBuilder.Button(body, "ReadyButton", "Ready", UiTheme.Positive, AnchorPreset.BottomLeft, small, new Vector2(40f, 28f), lobby.OnReadyClick);
        lobby.TeamButton = UiBuilder.Button(body, "TeamButton", "Switch team", UiTheme.Primary, AnchorPreset.BottomLeft, small, new Vector2(236f, 28f), lobby.OnTeamClick);
        lobby.StartButton = UiBuilder.Button(body, "StartButton", "Start game", UiTheme.Positive, AnchorPreset.BottomLeft, small, new Vector2(432f, 28f), lobby.OnStartClick);
        lobby.PlayButton = UiBuilder.Button(body, "PlayButton", "Play", UiTheme.Positive, AnchorPreset.BottomLeft, small, new Vector2(628f, 28f), lobby.OnPlayClick);
        UiBuilder.Button(body, "LeaveButton", "Leave", UiTheme.Negative, AnchorPreset.BottomRight, small, new Vector2(40f, 28f), lobby.OnLeaveClick);
        return lobby;
    }

    private static LobbyCreateUi LobbyCreate(GameObject parent, OrvClient client, EventsChannel events, IReadOnlyList<string> kinds, LobbyUi lobby, GamesListUi gamesList)
    {
        var (create, card) = Window<LobbyCreateUi>(parent, "LobbyCreateWindow", "New lobby", new Vector2(600f, 400f), client, events);
        var body = card.GameObject;
        create.LobbyKinds = kinds.ToList();
        create.LobbyWindow = lobby;
        create.GamesListWindow = gamesList;
        Label(body, "KindLabel", "Kind", new Vector2(160f, 52f), new Vector2(48f, 100f));
        // LobbyKinds must be set before this line, or the dropdown would offer the screen's
        // default kinds.
        create.KindDropdown = UiBuilder.Dropdown(body, "Kind", create.LobbyKinds, AnchorPreset.TopRight, new Vector2(340f, 52f), new Vector2(48f, 100f));
        Label(body, "NameLabel", "Name", new Vector2(160f, 52f), new Vector2(48f, 172f));
        create.NameInput = UiBuilder.Input(body, "Name", "Untitled Lobby", AnchorPreset.TopRight, new Vector2(340f, 52f), new Vector2(48f, 172f));
        create.NameInput.CharacterLimit = 32;
        create.NameInput.OnSubmit += _ => create.OnCreateClick();
        UiBuilder.Button(body, "CreateButton", "Create", UiTheme.Positive, AnchorPreset.BottomRight, ActionButton, new Vector2(40f, 28f), create.OnCreateClick);
        CloseButton(body, create.OnCloseClick);
        return create;
    }

    /// <summary>
    /// Fills a panel with wrapped, top-left text, empty until the lobby's Refresh writes to it; the
    /// insets keep it off the panel's edges.
    /// </summary>
    private static Text PanelText(GameObject panel, string name)
    {
        var text = UiBuilder.Text(panel, name, string.Empty, UiTheme.SmallSize, UiTheme.TextColor, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        text.RectTransform.Stretch(16f, 14f, 16f, 14f);
        text.Alignment = TextAnchor.UpperLeft;
        text.Wrap = true;
        text.Outline = false;
        return text;
    }
}
