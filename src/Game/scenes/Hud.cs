/*
 * Makes text, button and panel controls for scenes that lay out their screens in code. Each
 * control starts as a named object from Child, gets its component and look, and is then placed by
 * anchor, box size and inset. The component is returned so that the caller can go on setting it
 * up, for example with bold text or a shortcut key.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Scenes;

/// <summary>Small builders for the screen controls the scenes lay out.</summary>
internal static class Hud
{
    public static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    public static Text Text(GameObject parent, string name, string content, float size, Color color, AnchorPreset anchor, Vector2 box, Vector2 inset)
    {
        var text = Child(parent, name).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Outline = true;
        text.RectTransform.Place(anchor, box, inset);
        return text;
    }

    public static Button Button(GameObject parent, string name, string label, Color color, AnchorPreset anchor, Vector2 box, Vector2 inset, Action onClick)
    {
        var button = Child(parent, name).AddComponent<Button>();
        button.Label = label;
        button.Color = color;
        button.RectTransform.Place(anchor, box, inset);
        // The handler is added to the event rather than assigned, so a caller can subscribe more
        // handlers to the returned button.
        button.OnClick += onClick;
        return button;
    }

    public static Panel Panel(GameObject parent, string name, AnchorPreset anchor, Vector2 box, Vector2 inset)
    {
        var panel = Child(parent, name).AddComponent<Panel>();
        panel.Shadow = true;
        panel.RectTransform.Place(anchor, box, inset);
        return panel;
    }
}
