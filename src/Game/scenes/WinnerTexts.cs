using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Scenes;

/// <summary>
/// The "WINNER!" banner and the winner's name over the winner display of either match. Both sit
/// above the big countdown text, which the next round starts while the winner is still shown.
/// </summary>
public static class WinnerTexts
{
    /// <summary>Adds the banner and an empty name text to <paramref name="display"/>; returns the name text.</summary>
    public static Text Build(Transform display)
    {
        var canvasObject = new GameObject("WinnerCanvas");
        canvasObject.Transform.SetParent(display, false);
        canvasObject.AddComponent<Canvas>().SortOrder = 5;
        var banner = Hud.Text(canvasObject, "WinnerTitle", "WINNER!", 84f, new Color(1f, 0.86f, 0.2f), AnchorPreset.TopCenter, new Vector2(700f, 110f), new Vector2(0f, 16f));
        banner.Bold = true;
        return Hud.Text(canvasObject, "WinnerName", string.Empty, 40f, Color.White, AnchorPreset.TopCenter, new Vector2(700f, 56f), new Vector2(0f, 118f));
    }
}
