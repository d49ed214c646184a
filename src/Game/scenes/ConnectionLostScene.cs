/*
 * Registers two scenes that differ only in their message and builds both through one method: a
 * camera clearing to a flat colour, a title and a button that leaves the scene. Register has to
 * run before either scene can be loaded by index or name.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Scenes;

/// <summary>
/// The plain screens a client lands on when it could not reach its game server or lost it: what
/// happened, and a way back.
/// </summary>
public static class ConnectionLostScene
{
    public const int FAILED_INDEX = 12;
    public const string FAILED_NAME = "ConnectionFailed";
    public const int DISCONNECTED_INDEX = 13;
    public const string DISCONNECTED_NAME = "Disconnected";

    public const string FailedText = "Could not connect to the game server.";
    public const string DisconnectedText = "Disconnected from the game server.";

    private static readonly Color Backdrop = Color.FromRgb(0x28324A);

    public static void Register()
    {
        SceneManager.Register(FAILED_INDEX, FAILED_NAME, () => Build(FailedText));
        SceneManager.Register(DISCONNECTED_INDEX, DISCONNECTED_NAME, () => Build(DisconnectedText));
    }

    public static void Build(string message)
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.AddComponent<Camera>().ClearColor = Backdrop;

        var screen = new GameObject("ConnectionLost");
        screen.AddComponent<Canvas>();
        // Title and button share the centre anchor, so their offsets keep them apart: centres 140
        // units apart with half heights of 60 and 40 leave a gap of 40.
        var title = Hud.Text(screen, "Message", message, 44f, Color.White, AnchorPreset.Center, new Vector2(1000f, 120f), new Vector2(0f, -60f));
        title.Bold = true;
        // The return scene is read when the button is pressed, not when the screen is built, so a
        // later change to it still counts.
        Hud.Button(screen, "BackButton", "Back", new Color(0.2f, 0.75f, 0.4f), AnchorPreset.Center, new Vector2(260f, 80f), new Vector2(0f, 80f),
            () => SceneManager.LoadScene(OnlineExits.ReturnScene)).Shortcut = KeyCode.Escape;
    }
}
