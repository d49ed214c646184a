using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Game.Match;

namespace HexKnockout.Game.Scenes;

public static partial class OnlineGameScene
{

    private static void BuildHud(UIController ui, GameServerController controller, SpectateCameraController spectator)
    {
        var hud = new GameObject("HUD");
        hud.AddComponent<Canvas>();

        ui.rotationJoystick = SinglePlayerScene.BuildCameraDragArea(hud);

        ui.gameTimeTxt = Hud.Text(hud, "GameTimeText", " ", 96f, Color.White, AnchorPreset.TopCenter, new Vector2(1100f, 160f), new Vector2(0f, 150f));
        ui.gameTimeTxt.Bold = true;
        ui.eliminatedTxt = Counter(hud, "EliminatedText", 22f);
        ui.totalPlayerTxt = Counter(hud, "TotalPlayerText", 72f);

        var exit = Hud.Button(hud, "ExitButton", "Exit", UiTheme.Negative, AnchorPreset.TopRight, new Vector2(150f, 60f), new Vector2(24f, 22f), controller.ExitGame);
        exit.Shortcut = KeyCode.Escape;
        ui.exitGameButton = exit.GameObject;

        ui.variableJoystick = SinglePlayerScene.BuildJoystick(hud);
        ui.joystickImages = ui.variableJoystick.GetComponentsInChildren<Image>(includeInactive: true);
        ui.jumpButton = SinglePlayerScene.BuildJumpButton(hud);
        ui.jumpImage = ui.jumpButton.GetComponent<Image>();
        var caption = ui.jumpButton.AddComponent<LabelFollowsImage>();
        caption.image = ui.jumpImage;
        caption.label = ui.jumpButton.GetComponentInChildren<Text>(includeInactive: true);

        ui.deadPanel = BuildDeadPanel(hud, ui);
        ui.winnerEarnPanel = BuildWinnerEarnPanel(hud, ui);
        ui.spectatePanel = BuildSpectatePanel(hud, spectator);
        ui.spectateCamera = spectator.GameObject;
        ui.updateGamePanel = BuildUpdatePanel(hud, ui);
#if DEBUG
        BuildDiagnostics(hud);
#endif
    }

    /// <summary>The developer's overlay of frame rate and quality, in builds for development only.</summary>
    private static void BuildDiagnostics(GameObject hud)
    {
        var overlay = Hud.Child(hud, "Diagnostics");
        overlay.AddComponent<RectTransform>().Stretch();
        var diagnostics = overlay.AddComponent<TestScript>();
        diagnostics.fpsText = Hud.Text(overlay, "FpsText", string.Empty, 18f, Color.White, AnchorPreset.TopLeft, new Vector2(420f, 28f), new Vector2(28f, 124f));
        diagnostics.fpsText.Alignment = TextAnchor.MiddleLeft;
        diagnostics.qualityText = Hud.Text(overlay, "QualityText", string.Empty, 18f, Color.White, AnchorPreset.TopLeft, new Vector2(200f, 28f), new Vector2(28f, 152f));
        diagnostics.qualityText.Alignment = TextAnchor.MiddleLeft;
        Hud.Button(overlay, "QualityDown", "Q-", UiTheme.Neutral, AnchorPreset.TopLeft, new Vector2(56f, 32f), new Vector2(232f, 150f), diagnostics.QualityDown).FontSize = 16f;
        Hud.Button(overlay, "QualityUp", "Q+", UiTheme.Neutral, AnchorPreset.TopLeft, new Vector2(56f, 32f), new Vector2(294f, 150f), diagnostics.QualityUp).FontSize = 16f;
    }

    private static Text Counter(GameObject hud, string name, float top)
    {
        var text = Hud.Text(hud, name, string.Empty, 30f, Color.White, AnchorPreset.TopLeft, new Vector2(420f, 50f), new Vector2(28f, top));
        text.Alignment = TextAnchor.MiddleLeft;
        text.Bold = true;
        return text;
    }

    private static GameObject BuildDeadPanel(GameObject hud, UIController ui)
    {
        var panel = Hud.Panel(hud, "DeadPanel", AnchorPreset.Center, new Vector2(560f, 340f), Vector2.Zero);
        var card = panel.GameObject;
        var title = Hud.Text(card, "Title", "Knocked out!", 64f, new Color(1f, 0.45f, 0.45f), AnchorPreset.StretchTop, new Vector2(-40f, 90f), new Vector2(0f, 30f));
        title.Bold = true;
        ui.earnExpTxt = Hud.Text(card, "EarnExpText", "+0 Exp", 44f, UiTheme.Gold, AnchorPreset.StretchTop, new Vector2(-40f, 60f), new Vector2(0f, 120f));
        Hud.Text(card, "Subtitle", "+1 coin. Watch the rest of the match:", 24f, new Color(0.9f, 0.92f, 1f), AnchorPreset.StretchTop, new Vector2(-40f, 40f), new Vector2(0f, 185f));
        Hud.Button(card, "SpectateButton", "Spectate", UiTheme.Positive, AnchorPreset.BottomCenter, new Vector2(260f, 76f), new Vector2(0f, 30f), ui.SetActiveSpectateCamera);
        card.SetActive(false);
        return card;
    }

    private static GameObject BuildWinnerEarnPanel(GameObject hud, UIController ui)
    {
        var panel = Hud.Panel(hud, "WinnerEarnPanel", AnchorPreset.BottomCenter, new Vector2(420f, 110f), new Vector2(0f, 120f));
        var card = panel.GameObject;
        ui.earnExpTxtWinner = Hud.Text(card, "EarnExpText", "+0 Exp", 44f, UiTheme.Gold, AnchorPreset.StretchTop, new Vector2(-20f, 56f), new Vector2(0f, 8f));
        ui.earnExpTxtWinner.Bold = true;
        Hud.Text(card, "Coins", "+3 coins", 28f, Color.White, AnchorPreset.StretchBottom, new Vector2(-20f, 40f), new Vector2(0f, 8f));
        card.SetActive(false);
        return card;
    }

    /// <summary>Up and down controls of the spectator camera: held under the pointer, they move it.</summary>
    private static GameObject BuildSpectatePanel(GameObject hud, SpectateCameraController spectator)
    {
        var panel = Hud.Child(hud, "SpectatePanel");
        panel.AddComponent<RectTransform>().Stretch();
        HoldButton(panel, "UpButton", "Up", 150f, spectator.UpEnter, spectator.UpExit);
        HoldButton(panel, "DownButton", "Down", 60f, spectator.DownEnter, spectator.DownExit);
        panel.SetActive(false);
        return panel;
    }

    private static void HoldButton(GameObject panel, string name, string label, float bottom, Action enter, Action exit)
    {
        var button = Hud.Button(panel, name, label, UiTheme.Neutral, AnchorPreset.BottomRight, new Vector2(150f, 76f), new Vector2(40f, bottom), () => { });
        var hold = button.GameObject.AddComponent<PointerHold>();
        hold.Entered += enter;
        hold.Exited += exit;
    }

    private static GameObject BuildUpdatePanel(GameObject hud, UIController ui)
    {
        var panel = Hud.Panel(hud, "UpdateGamePanel", AnchorPreset.Center, new Vector2(640f, 300f), Vector2.Zero);
        var card = panel.GameObject;
        Hud.Text(card, "Text", "A newer version of Hex Knockout is needed to play online.", 30f, Color.White, AnchorPreset.StretchTop, new Vector2(-40f, 120f), new Vector2(0f, 30f)).Wrap = true;
        Hud.Button(card, "UpdateButton", "Update", UiTheme.Positive, AnchorPreset.BottomCenter, new Vector2(260f, 76f), new Vector2(0f, 36f), ui.OpenUpdateLink);
        card.SetActive(false);
        return card;
    }
}
