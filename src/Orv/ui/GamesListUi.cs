/*
 * Shows the matchmaker's games as selectable rows and turns the selected row into a lobby join or
 * a request for room access. The games are asked for when the window is enabled while connected,
 * when the connection comes up while the window is active, and on the refresh click; each answer
 * replaces the rows. Rows report clicks through Select, which keeps at most one of them selected
 * and sets the join button. Joining starts from that selection: a lobby is opened in its window
 * from here, while for a room only a refusal is handled here.
 */
using HexKnockout.Engine;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Rooms;

namespace HexKnockout.Framework.Ui;

/// <summary>
/// The list of public games from the matchmaker: refreshed whenever it is shown while connected,
/// one row per game, and the selected game joined (with its password when it has one).
/// </summary>
public class GamesListUi : OrvUiBehaviour
{
    public const string PasswordQuestion = "Room is password protected. Please enter the password to proceed";

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(GamesListUi));

    /// <summary>
    /// The rows of the latest answer, in its order. Rebuild replaces them all, so a selection does
    /// not outlive a refresh.
    /// </summary>
    private readonly List<GamesListUiItem> _items = [];
    /// <summary>
    /// Set once Awake has attached the handlers, so OnDestroy detaches only what was attached.
    /// </summary>
    private bool _subscribed;

    /// <summary>Makes one row under the given layout.</summary>
    public Func<GameObject, GamesListUiItem>? ItemPrefab { get; set; }

    /// <summary>The layout that holds the rows.</summary>
    public GameObject? LayoutGroup { get; set; }

    public CreateGameUi? CreateRoomWindow { get; set; }

    public Button? GameJoinButton { get; set; }

    /// <summary>The window a joined lobby is shown in; the interface root's when not set.</summary>
    public LobbyUi? LobbyWindow { get; set; }

    /// <summary>The lobby-creation window, when the master offers lobbies.</summary>
    public LobbyCreateUi? LobbyCreateWindow { get; set; }

    /// <summary>Says who the player is logged in as.</summary>
    public Text? AccountText { get; set; }

    /// <summary>Logs out, or opens the account screens' entry panel while nobody is logged in.</summary>
    public Button? AccountButton { get; set; }

    public IReadOnlyList<GamesListUiItem> Items => _items;

    public virtual void HandleRoomsShowEvent(object? arg1, object? arg2) => Show();

    /// <summary>
    /// Joins through the lobbies client and swaps this window for the lobby window once the answer
    /// holds a lobby. The list stays open on failure, so the player can pick another game.
    /// </summary>
    public virtual void OnJoinLobbyClick(GameInfoPacket game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var loading = FireLoading("Joining lobby");
        Client.Lobbies.JoinLobby(game.Id, (lobby, error) =>
        {
            // Finished before the result is looked at, so the loading line goes away on failure as
            // well.
            loading.Finish(null);
            if (lobby == null)
            {
                FireDialog(DialogBoxData.CreateError(error ?? "Unknown error"));
                return;
            }

            Hide();
            var window = LobbyWindow ?? OrvUi.Instance?.LobbyUi;
            if (window == null)
            {
                _logger.Error("Couldn't find appropriate UI element to display lobby data in the scene. Override OnJoinLobbyClick method, if you want to handle this differently");
                return;
            }

            window.Display(lobby);
        });
    }

    /// <summary>
    /// The answer to both GetAccess calls in OnJoinGameClick, with and without a password. Only a
    /// null access counts as a refusal and is shown to the player.
    /// </summary>
    public virtual void OnPassReceived(RoomAccessPacket? access, string? error)
    {
        if (access != null)
            return;

        // The access itself reaches the room connector through the rooms client.
        var text = error ?? "Unknown error";
        FireDialog(DialogBoxData.CreateError(text));
        _logger.Error(text);
    }

    /// <summary>
    /// Asks the matchmaker for the games and rebuilds the rows when the answer arrives; until then
    /// the old rows stay and can still be clicked. Without a connection nothing is sent and the
    /// rows are left alone.
    /// </summary>
    public virtual void RequestRooms()
    {
        if (!Client.Connection.IsConnected)
        {
            _logger.Error("Tried to request rooms, but no connection was set");
            return;
        }

        var loading = FireLoading("Retrieving Rooms list...");
        Client.Matchmaker.FindGames(games =>
        {
            loading.Finish(null);
            Rebuild(games);
        });
    }

    public void OnRefreshClick() => RequestRooms();

    public void OnJoinGameClick()
    {
        // Select leaves at most one row selected, so the first match is the only one. The result
        // is null when nothing is selected, and RawData is null on a row that was never set up;
        // both end the click quietly.
        var selected = _items.FirstOrDefault(item => item.IsSelected);
        if (selected?.RawData == null)
            return;

        if (selected.IsLobby)
        {
            OnJoinLobbyClick(selected.RawData);
            return;
        }

        // Kept in a local because the password callback runs later, when a refresh may already
        // have destroyed the row.
        var roomId = selected.GameId;
        if (!selected.IsPasswordProtected)
        {
            Client.Rooms.GetAccess(roomId, OnPassReceived);
            return;
        }

        var dialog = DialogBoxData.CreateTextInput(
            PasswordQuestion, password => Client.Rooms.GetAccess(roomId, password, OnPassReceived), "OK");
        // The access request lives in the dialog's callback, so when nothing answers the event no
        // request is sent, and the log entry is the only trace.
        if (!FireDialog(dialog))
            _logger.Error("Tried to show an input to enter room password, but nothing handled the event: " + Orv.EventNames.ShowDialogBox);
    }

    public void OnCreateGameClick()
    {
        if (CreateRoomWindow == null)
        {
            _logger.Error("You need to set a CreateRoomWindow");
            return;
        }

        CreateRoomWindow.Show();
    }

    public void OnAccountClick()
    {
        if (Client.Auth.IsLoggedIn)
            AuthUiController.Instance?.LogOut();
        else
            AuthUiController.Instance?.QuickAuthUi?.Show();
    }

    public void OnCreateLobbyClick() => LobbyCreateWindow?.Show();

    public void OnCloseClick() => Hide();

    /// <summary>Selects <paramref name="item"/> alone; clicking the selected row clears the selection.</summary>
    public void Select(GamesListUiItem item)
    {
        // Every row is assigned, which also clears the previous choice. With A selected, a click
        // on B gives A false, since it was selected, and B true; a second click on B finds it
        // selected and gives false, leaving none.
        foreach (var each in _items)
            each.IsSelected = !each.IsSelected && each == item;
        RefreshJoinButton();
    }

    protected override void Awake()
    {
        _subscribed = true;
        Client.Connection.Connected += OnConnected;
        Client.Auth.LoggedIn += RefreshAccount;
        Client.Auth.LoggedOut += RefreshAccount;
        RefreshJoinButton();
    }

    /// <summary>
    /// Runs each time the window is switched on, so account text and rows are brought up to date on
    /// every showing.
    /// </summary>
    protected override void OnEnable()
    {
        RefreshAccount();
        if (Client.Connection.IsConnected)
            RequestRooms();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed)
            return;
        Client.Connection.Connected -= OnConnected;
        Client.Auth.LoggedIn -= RefreshAccount;
        Client.Auth.LoggedOut -= RefreshAccount;
    }

    private void RefreshAccount()
    {
        // Both conditions are needed because the user name is read from AccountInfo below; a
        // log-in without account data is displayed as not logged in.
        var loggedIn = Client.Auth is { IsLoggedIn: true, AccountInfo: not null };
        if (AccountText != null)
            AccountText.Content = loggedIn ? "Playing as " + Client.Auth.AccountInfo!.Username : "Not logged in";
        if (AccountButton != null)
            AccountButton.Label = loggedIn ? "Log out" : "Log in";
    }

    private void OnConnected()
    {
        // The handler stays attached while the window is hidden; a hidden list skips the request
        // because OnEnable makes it at the next showing.
        if (IsActiveAndEnabled)
            RequestRooms();
    }

    private void Rebuild(List<GameInfoPacket> games)
    {
        // The row objects are destroyed before the list is cleared, as the list is what leads to
        // them.
        foreach (var item in _items)
            GameObject.Destroy(item.GameObject);
        _items.Clear();
        // Without a row maker the list simply ends up empty, whatever the matchmaker answered.
        if (ItemPrefab != null)
        {
            var layout = LayoutGroup ?? GameObject;
            foreach (var game in games)
            {
                var item = ItemPrefab(layout);
                // Gives the row its way back to Select; a row without it ignores clicks.
                item.ListView = this;
                item.Setup(game);
                _items.Add(item);
            }
        }

        // Fresh rows start unselected, so this switches the join button off until the player picks
        // one.
        RefreshJoinButton();
    }

    private void RefreshJoinButton()
    {
        if (GameJoinButton != null)
            GameJoinButton.Interactable = _items.Any(item => item.IsSelected);
    }
}
