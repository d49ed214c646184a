using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.UI;
using HexKnockout.Framework;

namespace HexKnockout.Game.Frontend;

/// <summary>
/// The menu's way into the online screens: builds the screen the online button shows (the games list)
/// under the menu's canvas, hidden, and hands it to the menu.
/// </summary>
public static class OnlineEntry
{
    public static GameObject Build(GameObject parent)
    {
        var card = UiBuilder.Window(parent, "ServerList", "Online games", new Vector2(760f, 520f));
        var status = UiBuilder.Text(card.GameObject, "Status", "Logging in", UiTheme.BodySize, UiTheme.TextColor, AnchorPreset.Center, new Vector2(640f, 200f), Vector2.Zero);
        status.Wrap = true;
        var screen = card.Transform.Parent!.GameObject;
        UiBuilder.Button(card.GameObject, "BackButton", "Back", UiTheme.Neutral, AnchorPreset.BottomCenter, new Vector2(220f, 70f), new Vector2(0f, 30f), () => screen.SetActive(false))
            .Shortcut = KeyCode.Escape;
        status.GameObject.AddComponent<LoginStatus>();
        screen.SetActive(false);
        return screen;
    }

    /// <summary>Shows whether the guest log-in has come through.</summary>
    private sealed class LoginStatus : Behaviour
    {
        protected override void Update()
        {
            if (GetComponent<Text>() is { } text)
                text.Content = Orv.Client.Auth.IsLoggedIn ? "Logged in as " + Orv.Client.Auth.AccountInfo?.Username : "Not logged in: no connection to the game server.";
        }
    }
}
