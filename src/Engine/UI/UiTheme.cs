using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>The game's colours and type sizes, shared by every screen so the menu, the match and the online screens look alike.</summary>
public static class UiTheme
{
    /// <summary>Main action (start, confirm): the game's blue.</summary>
    public static readonly Color Primary = new(0.18f, 0.55f, 0.98f);

    /// <summary>Coins, titles and highlights.</summary>
    public static readonly Color Gold = new(1f, 0.86f, 0.25f);

    /// <summary>Buying, claiming, good news.</summary>
    public static readonly Color Positive = new(0.2f, 0.75f, 0.4f);

    /// <summary>Exits, refusals, bad news.</summary>
    public static readonly Color Negative = new(0.9f, 0.3f, 0.35f);

    /// <summary>Secondary actions (close, back).</summary>
    public static readonly Color Neutral = new(0.35f, 0.4f, 0.52f);

    /// <summary>The dark translucent card behind a group of controls.</summary>
    public static readonly Color Card = new(0.08f, 0.09f, 0.16f, 0.97f);

    /// <summary>A row or inset area inside a card.</summary>
    public static readonly Color Inset = new(1f, 1f, 1f, 0.08f);

    /// <summary>The dimming over the screen behind a window that must be answered first.</summary>
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.08f, 0.6f);

    public static readonly Color TextColor = Color.White;

    /// <summary>Hints and secondary lines.</summary>
    public static readonly Color MutedText = new(0.78f, 0.8f, 0.9f);

    public const float TitleSize = 44f;
    public const float BodySize = 26f;
    public const float SmallSize = 20f;
}
