using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>A line or block of text inside its rectangle.</summary>
public class Text : UiElement
{
    private ((string, float, float, bool, ITextMeasurer) Key, float Height)? _measured;

    public string Content { get; set; } = string.Empty;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>Draws a dark rim around the glyphs, so light text stays readable over the 3D scene.</summary>
    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.8f);

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Reads colour tags in <see cref="Content"/> (see <see cref="ColorTags"/>) instead of showing them.</summary>
    public bool RichText { get; set; }

    /// <summary>
    /// Height the content needs at a width of <paramref name="width"/> canvas units, wrapped when
    /// <see cref="Wrap"/> is set; a list sizes its wrapped text rows by it.
    /// </summary>
    public float PreferredHeight(float width)
    {
        // Lists ask every frame; the answer changes only with the text, its size or the row's width.
        var key = (Content, FontSize, Wrap ? width : -1f, RichText, TextLayout.Measurer);
        if (_measured is not { } measured || measured.Key != key)
        {
            measured = (key, TextLayout.Height(Content, FontSize, Wrap ? width : null, richText: RichText));
            _measured = measured;
        }

        return measured.Height;
    }

    /// <summary>Texts let the pointer through by default, so a label never blocks the control beneath it.</summary>
    public override bool RaycastTarget { get; set; }
}
