/*
 * Asks the master to create a lobby from the chosen kind and name, joins it, and passes it to the
 * lobby window. OnCreateClick gathers the input and starts the request; its callback ends the
 * loading notice and then either shows an error, leaving this window open, or hides this window
 * and the games list and displays the lobby. LobbyKinds fills the dropdown in Awake only if
 * nothing has filled it before.
 */
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Ui;

/// <summary>The lobby-creation window: a kind of lobby the master offers and a name; the new lobby is joined at once.</summary>
public class LobbyCreateUi : OrvUiBehaviour
{
    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(LobbyCreateUi));

    /// <summary>The lobby kinds offered: ids of factories the master has registered.</summary>
    public List<string> LobbyKinds { get; set; } =
    [
        DemoLobbyFactories.OneVsOneId, DemoLobbyFactories.DeathmatchId,
        DemoLobbyFactories.TwoVsTwoVsFourId, DemoLobbyFactories.ThreeVsThreeAutoId,
    ];

    public Dropdown? KindDropdown { get; set; }

    public InputField? NameInput { get; set; }

    public LobbyUi? LobbyWindow { get; set; }

    /// <summary>Hidden while the lobby window shows the new lobby.</summary>
    public GamesListUi? GamesListWindow { get; set; }

    public virtual void OnCreateClick()
    {
        // Without a dropdown caption the first kind is used, and with no kinds an empty string is
        // sent.
        var kind = KindDropdown?.CaptionText ?? LobbyKinds.FirstOrDefault() ?? string.Empty;
        var properties = new Dictionary<string, string>();
        var name = (NameInput?.Text ?? string.Empty).Trim();
        // A name of only spaces is trimmed to nothing and left out, so the request carries no name
        // property.
        if (name.Length > 0)
            properties[OrvDictKeys.LobbyName] = name;

        var loading = FireLoading("Creating lobby");
        Client.Lobbies.CreateAndJoin(kind, properties, (lobby, error) =>
        {
            // Comes before the error check so the notice ends on both outcomes.
            loading.Finish(null);
            if (lobby == null)
            {
                var text = error ?? "Unknown error";
                FireDialog(DialogBoxData.CreateError(text));
                _logger.Error(text);
                return;
            }

            Hide();
            GamesListWindow?.Hide();
            if (LobbyWindow == null)
                _logger.Error("Couldn't find appropriate UI element to display lobby data in the scene");
            else
                LobbyWindow.Display(lobby);
        });
    }

    public void OnCloseClick() => Hide();

    protected override void Awake()
    {
        if (KindDropdown is { Options.Count: 0 })
            KindDropdown.SetOptions(LobbyKinds);
    }

    protected override void OnEnable() => BringToFront();
}
