using System.Numerics;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.UI;
using PlayerInput = HexKnockout.Engine.Input.Input;

namespace HexKnockout.Engine.Tests.UI;

/// <summary>Builds small screens on a 1280x720 canvas (scale 1) for the UI and input tests.</summary>
internal static class UiFixture
{
    public static Transform NewCanvas(int sortOrder = 0)
    {
        Canvas.ScreenSize = Canvas.DefaultScreenSize;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas.Transform;
    }

    public static T Add<T>(Transform parent, string name, AnchorPreset preset, Vector2 size, Vector2 inset = default)
        where T : Component, new()
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent, false);
        var rect = gameObject.AddComponent<RectTransform>();
        rect.Place(preset, size, inset);
        return gameObject.AddComponent<T>();
    }

    /// <summary>One frame with the mouse at <paramref name="position"/>, the left button as given.</summary>
    public static void Mouse(Vector2 position, bool pressed)
    {
        PlayerInput.State.MousePosition = position;
        PlayerInput.State.SetMouseButton(MouseButton.Left, pressed);
        EngineLoop.Step(1f / 60f);
    }

    public static void Click(Vector2 position)
    {
        Mouse(position, true);
        Mouse(position, false);
    }
}
