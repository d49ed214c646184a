/*
 * Builds the heads-up display of a single-player match under one canvas object and hands its
 * widgets to the UI controller. BuildHud runs the other builders in turn and stores most of what
 * they return in fields of the SP_UIController, while button presses go to the SP_GameController
 * or, on the pause card, to the pause menu. The panels are filled first and returned inactive, so
 * showing one takes no more than switching it on. Order matters at both ends: the camera drag area
 * must come first, and the touch control display must come after the controls and panels it is
 * given.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Game.SinglePlayer;

namespace HexKnockout.Game.Scenes;

public static partial class SinglePlayerScene
{

    private static void BuildHud(SP_UIController ui, SP_GameController controller)
    {
        var hud = new GameObject("HUD");
        hud.AddComponent<Canvas>();

        ui.joystickRotation = BuildCameraDragArea(hud);

        // The text box spans 150 to 310 units below the top edge; the experience card is placed by
        // these numbers, so move both together.
        ui.gameTimeTxt = Hud.Text(hud, "GameTimeText", " ", 120f, Color.White, AnchorPreset.TopCenter, new Vector2(600f, 160f), new Vector2(0f, 150f));
        ui.gameTimeTxt.Bold = true;
        ui.eliminatedTxt = Hud.Text(hud, "EliminatedText", string.Empty, 32f, Color.White, AnchorPreset.TopLeft, new Vector2(380f, 56f), new Vector2(28f, 22f));
        ui.eliminatedTxt.Alignment = TextAnchor.MiddleLeft;
        ui.eliminatedTxt.Bold = true;
        // Relies on eliminatedTxt having been assigned above, and replaces its empty string with
        // the text for a count of zero.
        ui.SetEliminatedTxt(0);

        // Offsets count inwards from the anchor, so the positive 24 and 22 move the button left
        // and down from the top right corner.
        var exit = Hud.Button(hud, "ExitButton", "Exit", UiTheme.Negative, AnchorPreset.TopRight, new Vector2(150f, 60f), new Vector2(24f, 22f), controller.ExitGame);
        ui.exitButton = exit.GameObject;

        ui.variableJoystick = BuildJoystick(hud);
        ui.jumpButton = BuildJumpButton(hud);
        var hint = Hud.Text(hud, "ControlsHint", "WASD / arrows: move    Space: jump    drag: look", 20f, new Color(1f, 1f, 1f, 0.85f), AnchorPreset.BottomCenter, new Vector2(700f, 34f), new Vector2(0f, 16f));
        hint.Outline = true;

        ui.gainedExpPanel = BuildGainedExpPanel(hud, ui);
        ui.deadPanel = BuildDeadPanel(hud, controller);
        ui.noInternetPanel = BuildNoInternetPanel(hud, controller);
        var pausePanel = BuildPauseMenu(hud, controller);

        var touchControls = hud.AddComponent<SP_TouchControlsDisplay>();
        // The elements are collected here, once, so the joystick and jump button must already have
        // their children; a UiElement added to either one later would be missing from this array.
        touchControls.drawn = [.. ui.variableJoystick.GetComponentsInChildren<UiElement>(), .. ui.jumpButton.GetComponentsInChildren<UiElement>()];
        touchControls.panels = [ui.deadPanel, pausePanel];
    }

    /// <summary>Behind every other control of the HUD: a drag anywhere else turns the camera.</summary>
    internal static GameObject BuildCameraDragArea(GameObject hud)
    {
        var dragArea = Hud.Child(hud, "CameraDragArea");
        dragArea.Tag = FixedTouchField.RotationTag;
        var dragSurface = dragArea.AddComponent<Image>();
        // Fully transparent, so the image draws nothing visible but still gives the touch field a
        // surface that can be pressed.
        dragSurface.Color = Color.Clear;
        // Fills the whole canvas, which is why it has to be the first child: built later, it would
        // lie over the buttons and take their presses.
        dragSurface.RectTransform.Stretch();
        dragArea.AddComponent<FixedTouchField>();
        return dragArea;
    }

    /// <summary>
    /// Returns the base disc, which carries the tag and the VariableJoystick; the knob is a child
    /// that the joystick reaches through Handle. At rest the 96-unit knob sits in the middle of the
    /// 220-unit disc, leaving 62 units on each side.
    /// </summary>
    internal static GameObject BuildJoystick(GameObject hud)
    {
        var stick = Hud.Child(hud, "VariableJoystick");
        stick.Tag = VariableJoystick.JoystickTag;
        var baseImage = stick.AddComponent<Image>();
        baseImage.Shape = ImageShape.Circle;
        baseImage.Color = new Color(1f, 1f, 1f, 0.22f);
        baseImage.OutlineWidth = 4f;
        baseImage.OutlineColor = new Color(1f, 1f, 1f, 0.55f);
        baseImage.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(220f, 220f), new Vector2(70f, 60f));
        var joystick = stick.AddComponent<VariableJoystick>();

        var handle = Hud.Child(stick, "Handle");
        var knob = handle.AddComponent<Image>();
        knob.Shape = ImageShape.Circle;
        knob.Color = new Color(1f, 1f, 1f, 0.8f);
        knob.Shadow = true;
        // Lets a press on the knob fall through to the base disc, the object that holds the
        // joystick behaviour.
        knob.RaycastTarget = false;
        knob.RectTransform.Place(AnchorPreset.Center, new Vector2(96f, 96f));
        joystick.Handle = knob.RectTransform;
        return stick;
    }

    /// <summary>
    /// The tag, the image and the FixedButton share one object, so the whole disc is the press area
    /// and the label only decorates it.
    /// </summary>
    internal static GameObject BuildJumpButton(GameObject hud)
    {
        var jump = Hud.Child(hud, "JumpButton");
        jump.Tag = FixedButton.JumpButtonTag;
        var image = jump.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = new Color(1f, 0.55f, 0.2f, 0.85f);
        image.OutlineWidth = 4f;
        image.OutlineColor = new Color(1f, 1f, 1f, 0.7f);
        image.Shadow = true;
        image.RectTransform.Place(AnchorPreset.BottomRight, new Vector2(170f, 170f), new Vector2(80f, 80f));
        jump.AddComponent<FixedButton>();
        var label = Hud.Text(jump, "Label", "JUMP", 34f, Color.White, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        label.Bold = true;
        return jump;
    }

    /// <summary>
    /// Returns the card but stores its text in the UI controller directly, since the caller
    /// receives only the panel. An offset of 330 leaves 20 units under the countdown box, which
    /// ends at 150 + 160 = 310.
    /// </summary>
    private static GameObject BuildGainedExpPanel(GameObject hud, SP_UIController ui)
    {
        // Below the countdown, which the card shares the screen with after a win.
        var panel = Hud.Panel(hud, "GainedExpPanel", AnchorPreset.TopCenter, new Vector2(340f, 96f), new Vector2(0f, 330f));
        ui.gainedExpTxt = Hud.Text(panel.GameObject, "GainedExpText", "+0 Exp", 48f, UiTheme.Gold, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        ui.gainedExpTxt.Bold = true;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// The two buttons fit the 560-unit card exactly: 36 + 230 on each side leaves a gap of 28
    /// between them, so a wider label or margin needs a wider card.
    /// </summary>
    private static GameObject BuildDeadPanel(GameObject hud, SP_GameController controller)
    {
        var panel = Hud.Panel(hud, "DeadPanel", AnchorPreset.Center, new Vector2(560f, 340f), Vector2.Zero);
        var card = panel.GameObject;
        var title = Hud.Text(card, "Title", "Knocked out!", 64f, new Color(1f, 0.45f, 0.45f), AnchorPreset.StretchTop, new Vector2(-40f, 90f), new Vector2(0f, 34f));
        title.Bold = true;
        Hud.Text(card, "Subtitle", "You fell off the field. No coins this time.", 24f, new Color(0.9f, 0.92f, 1f), AnchorPreset.StretchTop, new Vector2(-40f, 40f), new Vector2(0f, 130f));
        Hud.Button(card, "PlayAgainButton", "Play again", UiTheme.Positive, AnchorPreset.BottomLeft, new Vector2(230f, 76f), new Vector2(36f, 40f), controller.ResetLevel);
        // The HUD's exit control is hidden while this panel is up, so Escape moves here.
        Hud.Button(card, "ExitButton", "Exit", UiTheme.Neutral, AnchorPreset.BottomRight, new Vector2(230f, 76f), new Vector2(36f, 40f), controller.ExitGame)
            .Shortcut = KeyCode.Escape;
        // Switched off only after its children exist; they are hidden and shown together with the
        // card.
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// Offers its own way out of the match through the same ExitGame call as the other exit
    /// buttons, and stays hidden until the panel is activated.
    /// </summary>
    private static GameObject BuildNoInternetPanel(GameObject hud, SP_GameController controller)
    {
        var panel = Hud.Panel(hud, "NoInternetPanel", AnchorPreset.TopCenter, new Vector2(620f, 88f), new Vector2(0f, 96f));
        var card = panel.GameObject;
        var text = Hud.Text(card, "Text", "No internet connection", 28f, Color.White, AnchorPreset.MiddleLeft, new Vector2(420f, 60f), new Vector2(28f, 0f));
        text.Alignment = TextAnchor.MiddleLeft;
        Hud.Button(card, "ExitButton", "Exit", UiTheme.Negative, AnchorPreset.MiddleRight, new Vector2(140f, 56f), new Vector2(20f, 0f), controller.ExitGame);
        card.SetActive(false);
        return card;
    }
}
