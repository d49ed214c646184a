/*
 * Turns the player's input into a spawn request and hands the resulting controller to the progress
 * screen. A click on create runs the checks in order and stops at the first that fails, so nothing
 * is sent until login, name, player limit and map have all passed. The map is looked up by the
 * drop-down's caption each time it is needed, which ties the drop-down's texts to the names in
 * Maps.
 */
using System.Globalization;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Ui;

/// <summary>
/// The creation screen: a room name, a player limit and a map, checked here and sent as a spawn
/// request whose progress <see cref="ProgressUi"/> then follows.
/// </summary>
public class CreateGameUi : OrvUiBehaviour
{
    /// <summary>The scene of the online match that a new game server loads.</summary>
    public const string ONLINE_SCENE_NAME = "OnlineGame";

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(CreateGameUi));

    /// <summary>
    /// Names should be unique: the selection is found by name, and the first match wins.
    /// </summary>
    public List<MapSelection> Maps { get; set; } = [new MapSelection("Hex Field", ONLINE_SCENE_NAME)];

    public Dropdown? MapDropdown { get; set; }

    /// <summary>
    /// Its captions are parsed as numbers, so they must consist of digits alone.
    /// </summary>
    public Dropdown? PlayerLimitDropdown { get; set; }

    public InputField? RoomNameInput { get; set; }

    /// <summary>Shows the chosen map's picture.</summary>
    public Image? MapImage { get; set; }

    public CreateGameProgressUi? ProgressUi { get; set; }

    /// <summary>
    /// Both name limits are inclusive and apply after trimming: with the defaults, " Hex " counts
    /// as 3 characters and passes.
    /// </summary>
    public int MinNameLength { get; set; } = 3;

    public int MaxNameLength { get; set; } = 14;

    /// <summary>
    /// The limits are inclusive and checked against the drop-down's caption; they do not fill the
    /// drop-down.
    /// </summary>
    public int MaxPlayersLowerLimit { get; set; } = 2;

    public int MaxPlayersUpperLimit { get; set; } = 10;

    public bool RequireAuthentication { get; set; } = true;

    /// <summary>Brings the screen in front of its siblings whenever it is shown.</summary>
    public bool SetAsLastSiblingOnEnable { get; set; } = true;

    /// <summary>The map whose name the map drop-down shows, if any.</summary>
    public MapSelection? SelectedMap => Maps.FirstOrDefault(map => map.Name == (MapDropdown?.CaptionText ?? string.Empty));

    public virtual void OnCreateClick()
    {
        // Checked first because the answer to the spawn request has nowhere to go without a
        // progress screen.
        if (ProgressUi == null)
        {
            _logger.Error("You need to set a ProgressUi");
            return;
        }

        if (RequireAuthentication && !Client.Auth.IsLoggedIn)
        {
            FireDialog(DialogBoxData.CreateError("You must be logged in to create a room"));
            return;
        }

        var name = (RoomNameInput?.Text ?? string.Empty).Trim();
        // The separate test for zero refuses an empty name even when MinNameLength is set to 0.
        if (name.Length == 0 || name.Length < MinNameLength || name.Length > MaxNameLength)
        {
            FireDialog(DialogBoxData.CreateError(string.Format(CultureInfo.InvariantCulture,
                "Server name should be between {0} and {1}", MinNameLength, MaxNameLength)));
            return;
        }

        // Takes plain digits only: "4" gives 4, while "+4", "4 players" or a missing drop-down
        // gives 0, which the default lower limit of 2 then refuses.
        var maxPlayers = int.TryParse(PlayerLimitDropdown?.CaptionText, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        if (maxPlayers < MaxPlayersLowerLimit || maxPlayers > MaxPlayersUpperLimit)
        {
            FireDialog(DialogBoxData.CreateError(string.Format(CultureInfo.InvariantCulture,
                "Invalid number of max players. Value should be between {0} and {1}", MaxPlayersLowerLimit, MaxPlayersUpperLimit)));
            return;
        }

        // Without a map the game server would not know which scene to load.
        if (SelectedMap is not { } map)
        {
            _logger.Error("Invalid map selection");
            return;
        }

        // The options travel as strings, so the number is written in the invariant culture to read
        // the same on a machine with other settings.
        var options = new Dictionary<string, string>
        {
            [OrvDictKeys.MaxPlayers] = maxPlayers.ToString(CultureInfo.InvariantCulture),
            [OrvDictKeys.RoomName] = name,
            [OrvDictKeys.MapName] = map.Name,
            [OrvDictKeys.SceneName] = map.Scene,
        };
        // Kept in a local so that the callback uses the screen checked above, even if ProgressUi
        // is reassigned before the answer comes.
        var progress = ProgressUi;
        Client.Spawners.RequestSpawn(options, string.Empty, (controller, error) =>
        {
            if (controller == null)
            {
                progress.Hide();
                var text = "Failed to create a game: " + error;
                FireDialog(DialogBoxData.CreateError(text));
                _logger.Error(text);
            }

            // Also runs after a failure: with a null controller, Display drops the request it
            // followed before and shows nothing.
            progress.Display(controller);
        });
    }

    public virtual void OnMapChange()
    {
        // A caption that matches no map is logged, and the picture shown before stays in place.
        if (SelectedMap is not { } map)
        {
            _logger.Error("Invalid map selection");
            return;
        }

        if (MapImage != null)
            MapImage.Picture = map.Sprite;
    }

    protected override void Awake()
    {
        if (MapDropdown != null)
        {
            // Options set beforehand are kept. They must then use the names in Maps, or
            // SelectedMap finds nothing and creation stops at the map check.
            if (MapDropdown.Options.Count == 0)
                MapDropdown.SetOptions(Maps.Select(map => map.Name));
            MapDropdown.OnValueChanged += _ => OnMapChange();
        }
    }

    protected override void OnEnable()
    {
        if (SetAsLastSiblingOnEnable)
            BringToFront();
    }
}
