using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Rooms;

namespace HexKnockout.Framework.Ui;

/// <summary>
/// The root of the framework's client screens: one per client. It makes sure the dialog box and the
/// loading indicator listen to their events, brings back the lobby window of a lobby still joined,
/// and hands every room access the player gets on to whoever connects to game servers.
/// </summary>
public class OrvUi : OrvUiBehaviour
{
    private bool _subscribed;

    /// <summary>The root of this client, while it exists.</summary>
    public static OrvUi? Instance { get; private set; }

    public DialogBoxUi? DialogBox { get; set; }

    public LoadingUi? Loading { get; set; }

    public CreateGameUi? CreateGameWindow { get; set; }

    public CreateGameProgressUi? CreateGameProgressWindow { get; set; }

    public GamesListUi? GamesListWindow { get; set; }

    /// <summary>The connection-status indicator, when the client shows one.</summary>
    public GameObject? ConnectionStatus { get; set; }

    public LobbyUi? LobbyUi { get; set; }

    public LobbyCreateUi? LobbyCreate { get; set; }

    public ChatUi? ChatWindow { get; set; }

    public AuthUiController? AuthController { get; set; }

    /// <summary>
    /// Raised with each room access the player receives (a joined or created game, a lobby's game);
    /// the game connects to the room's server from here.
    /// </summary>
    public event Action<RoomAccessPacket>? RoomAccessReceived;

    /// <summary>Opens the games list, with the entry panel of the account screens while nobody is logged in.</summary>
    public void OpenGamesList()
    {
        GamesListWindow?.Show();
        if (!Client.Auth.IsLoggedIn)
            AuthController?.QuickAuthUi?.Show();
    }

    public void ToggleChat()
    {
        if (ChatWindow == null)
            return;
        if (ChatWindow.IsShown)
            ChatWindow.Hide();
        else
            ChatWindow.Show();
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        Instance = this;
        DialogBox ??= GameObject.GetComponentInChildren<DialogBoxUi>(includeInactive: true);
        Loading ??= GameObject.GetComponentInChildren<LoadingUi>(includeInactive: true);
        DialogBox?.SubscribeToEvents();
        Loading?.SubscribeToEvents();
        _subscribed = true;
        Client.Rooms.AccessReceived += OnAccessReceived;
    }

    protected override void Start()
    {
        if (LobbyUi != null && Client.Lobbies.LastJoinedLobby is { HasLeft: false } lobby)
            LobbyUi.Display(lobby);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
        if (_subscribed)
            Client.Rooms.AccessReceived -= OnAccessReceived;
    }

    private void OnAccessReceived(RoomAccessPacket access) => RoomAccessReceived?.Invoke(access);
}
