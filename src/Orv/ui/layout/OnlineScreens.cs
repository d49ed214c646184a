using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Ui;

/// <summary>
/// Builds the framework's online screens under a parent of the game's: the interface root with the
/// games list, game and lobby creation, the lobby window, the account windows, the chat window, and
/// over them all the loading indicator and the dialog box. Everything starts hidden but the
/// indicator and dialog, which answer their events from the start; <see cref="OrvUi.OpenGamesList"/>
/// opens the screens and <see cref="OrvUi.RoomAccessReceived"/> hands over the rooms the player gets.
/// </summary>
public static partial class OnlineScreens
{
    private static readonly Vector2 ActionButton = new(200f, 56f);

    /// <summary>The screens over the facade's master connection and event channel, without lobby creation.</summary>
    public static OrvUi Build(GameObject parent) => Build(parent, Orv.Client, Orv.Events, []);

    /// <param name="lobbyKinds">The lobby kinds the master offers; with none the games list offers no lobby creation.</param>
    public static OrvUi Build(GameObject parent, OrvClient client, EventsChannel events, IReadOnlyList<string> lobbyKinds)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(events);
        ArgumentNullException.ThrowIfNull(lobbyKinds);

        // Built switched off, so every screen wakes with its parts already set.
        var rootObject = UiBuilder.Child(parent, "OrvUi");
        rootObject.SetActive(false);
        rootObject.AddComponent<RectTransform>().Stretch();
        var root = Wire(rootObject.AddComponent<OrvUi>(), client, events);

        var windows = Layer(rootObject, "Windows");
        var overlay = Layer(rootObject, "Overlay");
        root.GamesListWindow = GamesList(windows, client, events, offerLobbies: lobbyKinds.Count > 0);
        root.CreateGameWindow = CreateGame(windows, client, events);
        root.CreateGameProgressWindow = CreateGameProgress(windows, client, events);
        root.GamesListWindow.CreateRoomWindow = root.CreateGameWindow;
        root.CreateGameWindow.ProgressUi = root.CreateGameProgressWindow;
        root.LobbyUi = Lobby(windows, client, events, root.GamesListWindow);
        root.GamesListWindow.LobbyWindow = root.LobbyUi;
        if (lobbyKinds.Count > 0)
        {
            root.LobbyCreate = LobbyCreate(windows, client, events, lobbyKinds, root.LobbyUi, root.GamesListWindow);
            root.GamesListWindow.LobbyCreateWindow = root.LobbyCreate;
        }

        root.ChatWindow = Chat(windows, client, events);
        root.ChatWindow.GameObject.SetActive(false);
        root.AuthController = Account(windows, client, events, root);
        root.Loading = Loading(overlay, client, events);
        root.DialogBox = DialogBox(overlay, client, events);

        rootObject.SetActive(true);
        return root;
    }

    private static GameObject Layer(GameObject parent, string name)
    {
        var layer = UiBuilder.Child(parent, name);
        layer.AddComponent<RectTransform>().Stretch();
        return layer;
    }

    private static T Wire<T>(T screen, OrvClient client, EventsChannel events)
        where T : OrvUiBehaviour
    {
        screen.Client = client;
        screen.Events = events;
        return screen;
    }

    /// <summary>A modal window whose screen component sits on the object that is shown and hidden.</summary>
    private static (T Screen, Panel Card) Window<T>(GameObject parent, string name, string title, Vector2 size, OrvClient client, EventsChannel events, bool hidden = true)
        where T : OrvUiBehaviour, new()
    {
        var card = UiBuilder.Window(parent, name, title, size);
        var window = card.Transform.Parent!.GameObject;
        if (hidden)
            window.SetActive(false);
        return (Wire(window.AddComponent<T>(), client, events), card);
    }

    private static Text Label(GameObject parent, string name, string content, Vector2 box, Vector2 inset, AnchorPreset anchor = AnchorPreset.TopLeft)
    {
        var text = UiBuilder.Text(parent, name, content, UiTheme.BodySize * 0.85f, UiTheme.MutedText, anchor, box, inset);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Outline = false;
        return text;
    }
}
