using System.Numerics;
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>
/// Builds the screen controls of every scene and screen in one style: each call makes a named child
/// object under <c>parent</c>, placed by an anchor preset with a size and an inset from the anchored
/// edges (see <see cref="RectTransform.Place"/>), so screens can later find their parts by name.
/// </summary>
public static class UiBuilder
{
    /// <summary>A new root object with a canvas; a higher <paramref name="sortOrder"/> lies on top.</summary>
    public static Canvas Screen(string name, int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>An empty placed area that groups controls without drawing anything.</summary>
    public static RectTransform Area(GameObject parent, string name, AnchorPreset anchor, Vector2 box, Vector2 inset = default)
    {
        var rect = Child(parent, name).AddComponent<RectTransform>();
        rect.Place(anchor, box, inset);
        return rect;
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
        ArgumentNullException.ThrowIfNull(onClick);
        var button = Child(parent, name).AddComponent<Button>();
        button.Label = label;
        button.Color = color;
        button.FontSize = Math.Min(button.FontSize, box.Y * 0.45f);
        button.RectTransform.Place(anchor, box, inset);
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

    /// <summary>
    /// A centred card of <paramref name="size"/> with a title along its top, over a dimmed backdrop that
    /// keeps the pointer from the screen behind. The returned panel is the card; its parent object (named
    /// <paramref name="name"/>) is what to show and hide.
    /// </summary>
    public static Panel Window(GameObject parent, string name, string title, Vector2 size)
    {
        var backdrop = Child(parent, name).AddComponent<Image>();
        backdrop.Color = UiTheme.Backdrop;
        backdrop.RectTransform.Stretch();
        var card = Panel(backdrop.GameObject, "Card", AnchorPreset.Center, size, Vector2.Zero);
        card.Color = UiTheme.Card;
        var heading = Text(card.GameObject, "Title", title, UiTheme.TitleSize * 0.8f, UiTheme.Gold, AnchorPreset.StretchTop, new Vector2(-48f, 64f), new Vector2(0f, 18f));
        heading.Bold = true;
        return card;
    }

    public static Image Image(GameObject parent, string name, Color color, AnchorPreset anchor, Vector2 box, Vector2 inset, ImageShape shape = ImageShape.Rectangle)
    {
        var image = Child(parent, name).AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.RectTransform.Place(anchor, box, inset);
        return image;
    }

    /// <summary>An image that draws <paramref name="picture"/>; it lets the pointer through like a label.</summary>
    public static Image Picture(GameObject parent, string name, Picture picture, AnchorPreset anchor, Vector2 box, Vector2 inset)
    {
        var image = Image(parent, name, Color.White, anchor, box, inset);
        image.Picture = picture;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A ring of dots that turns while it is shown: the sign that something is being waited for.</summary>
    public static Image Spinner(GameObject parent, string name, AnchorPreset anchor, Vector2 box, Vector2 inset)
    {
        var image = Picture(parent, name, SpinnerPicture, anchor, box, inset);
        image.GameObject.AddComponent<Spinner>();
        return image;
    }

    public static InputField Input(GameObject parent, string name, string placeholder, AnchorPreset anchor, Vector2 box, Vector2 inset)
    {
        var field = Child(parent, name).AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.FontSize = Math.Min(field.FontSize, box.Y * 0.5f);
        field.RectTransform.Place(anchor, box, inset);
        return field;
    }

    public static Toggle Toggle(GameObject parent, string name, string label, bool isOn, AnchorPreset anchor, Vector2 box, Vector2 inset)
    {
        var toggle = Child(parent, name).AddComponent<Toggle>();
        toggle.Label = label;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.RectTransform.Place(anchor, box, inset);
        return toggle;
    }

    public static Dropdown Dropdown(GameObject parent, string name, IEnumerable<string> options, AnchorPreset anchor, Vector2 box, Vector2 inset)
    {
        var dropdown = Child(parent, name).AddComponent<Dropdown>();
        dropdown.SetOptions(options);
        dropdown.RectTransform.Place(anchor, box, inset);
        return dropdown;
    }

    /// <summary>A scrolling list; add rows as its children (<see cref="TextRow"/> for lines of text).</summary>
    public static ScrollList List(GameObject parent, string name, AnchorPreset anchor, Vector2 box, Vector2 inset)
    {
        var list = Child(parent, name).AddComponent<ScrollList>();
        list.Color = UiTheme.Inset;
        list.CornerRadius = 14f;
        list.RectTransform.Place(anchor, box, inset);
        return list;
    }

    /// <summary>A wrapped line of text at the end of <paramref name="list"/>, as high as its text needs.</summary>
    public static Text TextRow(ScrollList list, string name, string content, float size, Color color, bool richText = false)
    {
        ArgumentNullException.ThrowIfNull(list);
        var text = Child(list.GameObject, name).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Wrap = true;
        text.RichText = richText;
        text.Alignment = TextAnchor.UpperLeft;
        text.RectTransform.SizeDelta = new Vector2(0f, size * 1.2f);
        return text;
    }

    private static readonly Picture SpinnerPicture = new(MakeSpinnerParts());

    private static PicturePart[] MakeSpinnerParts()
    {
        const int dots = 8;
        var parts = new PicturePart[dots];
        for (var i = 0; i < dots; i++)
        {
            var angle = i * MathF.Tau / dots;
            var size = 0.12f + (0.1f * i / (dots - 1));
            var centre = new Vector2(0.5f + (0.38f * MathF.Cos(angle)), 0.5f + (0.38f * MathF.Sin(angle)));
            var area = new UiRect(centre.X - (size / 2f), centre.Y - (size / 2f), size, size);
            parts[i] = new PicturePart(ImageShape.Circle, area, Color.White.WithAlpha(0.3f + (0.7f * i / (dots - 1))));
        }

        return parts;
    }
}
