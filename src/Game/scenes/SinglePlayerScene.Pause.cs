/*
 * Builds the pause card and connects it to an SP_PauseMenu, which stands between the card's
 * buttons and the game controller.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Game.SinglePlayer;

namespace HexKnockout.Game.Scenes;

public static partial class SinglePlayerScene
{
    /// <summary>The small panel Escape opens over the match: "Resume" and "Exit".</summary>
    private static GameObject BuildPauseMenu(GameObject hud, SP_GameController controller)
    {
        // The behaviour sits on the HUD and not on the card, because the card starts inactive and
        // a behaviour on it would get no updates with which to open it.
        var menu = hud.AddComponent<SP_PauseMenu>();
        menu.sP_GameController = controller;
        var panel = Hud.Panel(hud, "PausePanel", AnchorPreset.Center, new Vector2(440f, 300f), Vector2.Zero);
        var card = panel.GameObject;
        var title = Hud.Text(card, "Title", "Paused", 60f, Color.White, AnchorPreset.StretchTop, new Vector2(-40f, 90f), new Vector2(0f, 30f));
        title.Bold = true;
        Hud.Button(card, "ResumeButton", "Resume", UiTheme.Positive, AnchorPreset.BottomLeft, new Vector2(170f, 76f), new Vector2(36f, 40f), menu.Resume);
        Hud.Button(card, "ExitButton", "Exit", UiTheme.Neutral, AnchorPreset.BottomRight, new Vector2(170f, 76f), new Vector2(36f, 40f), menu.Exit);
        card.SetActive(false);
        // Gives the menu the finished card, the same object the caller receives for its own list
        // of panels.
        menu.pausePanel = card;
        return card;
    }
}
