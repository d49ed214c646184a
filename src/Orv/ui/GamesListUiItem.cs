/*
 * Holds one game's data and draws it into whichever texts and images the row has been given. The
 * list makes the row, sets ListView and calls Setup; a click then goes to the list's Select, which
 * answers by setting IsSelected on its rows. The row never changes its own selection on a click,
 * so the one-selected rule is kept in the list alone.
 */
using System.Globalization;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Ui;

/// <summary>One row of the games list: a public room or lobby, selected by a click.</summary>
public class GamesListUiItem : Behaviour
{
    private bool _isSelected;

    public GameInfoPacket? RawData { get; private set; }

    public int GameId { get; private set; }

    public bool IsLobby { get; private set; }

    /// <summary>
    /// False until Setup has stored the game's data.
    /// </summary>
    public bool IsPasswordProtected => RawData?.IsPasswordProtected == true;

    /// <summary>
    /// Setting it also repaints the background, so the colour follows the state even when the same
    /// value is assigned again.
    /// </summary>
    public bool IsSelected
    {
        get => _isSelected;
        set
        {
            _isSelected = value;
            if (BgImage != null)
                BgImage.Color = value ? SelectedBgColor : DefaultBgColor;
        }
    }

    public Text? NameText { get; set; }

    public Text? OnlineText { get; set; }

    public Text? MapNameText { get; set; }

    public Image? LockImage { get; set; }

    public Image? BgImage { get; set; }

    /// <summary>The background's colour when the row woke.</summary>
    public Color DefaultBgColor { get; set; }

    public Color SelectedBgColor { get; set; } = new(0.18f, 0.55f, 0.98f, 0.55f);

    public string UnknownMapName { get; set; } = "Unknown";

    /// <summary>The list the row belongs to.</summary>
    public GamesListUi? ListView { get; set; }

    /// <summary>The players in the game, with its capacity when it has one.</summary>
    public static string FormatOnline(GameInfoPacket game)
    {
        ArgumentNullException.ThrowIfNull(game);
        // A capacity of zero or less counts as no limit: 3 players with a capacity of 8 give
        // "3/8", with 0 just "3".
        return game.MaxPlayers > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", game.OnlinePlayers, game.MaxPlayers)
            : game.OnlinePlayers.ToString(CultureInfo.InvariantCulture);
    }

    public virtual void Setup(GameInfoPacket data)
    {
        ArgumentNullException.ThrowIfNull(data);
        RawData = data;
        GameId = data.Id;
        IsLobby = data.Type == GameInfoType.Lobby;
        if (NameText != null)
            NameText.Content = data.Name;
        LockImage?.GameObject.SetActive(data.IsPasswordProtected);
        if (OnlineText != null)
            OnlineText.Content = FormatOnline(data);
        // The unknown-map name covers both a game without properties and properties without a map
        // name.
        if (MapNameText != null)
            MapNameText.Content = data.Properties?.GetValueOrDefault(OrvDictKeys.MapName) ?? UnknownMapName;
        // Goes through the setter, so the row is also painted in its default colour.
        IsSelected = false;
    }

    /// <summary>What a click on the row does.</summary>
    public void OnClick() => ListView?.Select(this);

    /// <summary>
    /// Has to run before the first repaint, since the setter would otherwise overwrite the colour
    /// being remembered here.
    /// </summary>
    protected override void Awake()
    {
        if (BgImage != null)
            DefaultBgColor = BgImage.Color;
    }
}
