/*
 * Turns a string into positioned draw calls. Draw splits the text into lines, and rich text
 * further into coloured runs, places each line by the style's alignment and leaves the layers of
 * rim, shadow and bold to DrawLine. Drawing and measuring both get their fonts from Font, so
 * wrapped widths match what appears. The line list is shared by all calls on an instance, so two
 * draws must not overlap.
 */
using FontStashSharp;
using HexKnockout.Engine.UI;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI.Styles;
using EngineColor = HexKnockout.Engine.Rendering.Color;

namespace HexKnockout.Engine.Desktop.Ui;

/// <summary>Draws text in Myra's default font at any size, aligned in a rectangle, with an optional dark rim.</summary>
internal sealed class TextPainter
{
    private static readonly Vector2[] RimOffsets =
    [
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f), new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    ];

    private readonly FontSystem _fonts;
    /// <summary>
    /// Keys are the clamped sizes 6 to 160, so the cache can't grow beyond 155 fonts.
    /// </summary>
    private readonly Dictionary<int, SpriteFontBase> _bySize = [];
    /// <summary>Marks runs outside any colour tag, which keep the style's own colour.</summary>
    private static readonly EngineColor Untagged = new(-1f, -1f, -1f, -1f);

    private readonly List<string> _lines = [];
    private readonly FontTextMeasurer _measurer;

    public TextPainter()
    {
        // Only a DynamicSpriteFont gives access to a FontSystem that can produce other sizes; a
        // fixed-size font is refused here.
        _fonts = Stylesheet.Current.LabelStyle.Font is DynamicSpriteFont dynamic
            ? dynamic.FontSystem
            : throw new InvalidOperationException("Myra's default stylesheet has no scalable font.");
        _measurer = new FontTextMeasurer(this);
    }

    /// <summary>Measures in this painter's font, in pixels at the given size.</summary>
    public ITextMeasurer Measurer => _measurer;

    /// <summary>
    /// Rounds to a whole pixel size and limits it: 17.6 gives 18, 2 gives 6 and 400 gives 160.
    /// </summary>
    public SpriteFontBase Font(float pixelSize) => FontOfSize(Math.Clamp((int)MathF.Round(pixelSize), 6, 160));

    public void Draw(RenderContext context, TextStyle style, string text, Rectangle rect)
    {
        // A fully transparent style hides everything, including the rim and runs with a colour of
        // their own.
        if (string.IsNullOrEmpty(text) || style.Color.A == 0)
        {
            return;
        }

        var font = Font(style.PixelSize);

        // Most labels are one unwrapped line, drawn every frame: they reuse one list and split nothing.
        var lines = _lines;
        lines.Clear();
        // Without wrapping the width is passed as null, so only the line breaks in the text
        // matter.
        if (style.Wrap || text.Contains('\n', StringComparison.Ordinal))
            TextLayout.Lines(text, style.PixelSize, style.Wrap ? rect.Width : null, lines, _measurer, style.RichText);
        else
            lines.Add(text);
        var runs = style.RichText ? ColorTags.ParseLines(lines, Untagged) : null;
        var lineHeight = font.LineHeight;
        var blockHeight = lineHeight * lines.Count;
        var (column, row) = Split(style.Alignment);
        // Two lines of 20 centred in a height of 100 start 30 below the top. A block taller than
        // the rectangle spills over equally at both ends when centred.
        var top = row switch
        {
            0 => rect.Top,
            1 => rect.Top + ((rect.Height - blockHeight) / 2f),
            _ => rect.Bottom - blockHeight,
        };

        for (var i = 0; i < lines.Count; i++)
        {
            // Rich lines still contain their tags, so the width is summed from the runs instead.
            var width = runs is null ? font.MeasureString(lines[i]).X : RunsWidth(font, runs[i]);
            var left = column switch
            {
                0 => rect.Left,
                1 => rect.Left + ((rect.Width - width) / 2f),
                _ => rect.Right - width,
            };
            // Whole pixels keep the glyphs sharp.
            var position = new Vector2(MathF.Round(left), MathF.Round(top + (i * lineHeight)));
            if (runs is null)
            {
                DrawLine(context, font, style, lines[i], position, style.Color);
                continue;
            }

            foreach (var run in runs[i])
            {
                // A tag's colour is premultiplied here and then faded with the style: opaque red
                // under a style alpha of 128 becomes about (128, 0, 0, 128).
                var color = run.Color == Untagged ? style.Color : run.Color.ToPremultiplied() * (style.Color.A / 255f);
                DrawLine(context, font, style, run.Text, position, color);
                position.X += font.MeasureString(run.Text).X;
            }
        }
    }

    private static float RunsWidth(SpriteFontBase font, IReadOnlyList<TextRun> runs)
    {
        var width = 0f;
        foreach (var run in runs)
            width += font.MeasureString(run.Text).X;
        return width;
    }

    private static void DrawLine(RenderContext context, SpriteFontBase font, TextStyle style, string line, Vector2 position, Color color)
    {
        // The rim and shadow go first so the text covers them. The rim is 1 pixel up to size 20, 2
        // at size 40 and 3 from size 60.
        if (style.Outline)
        {
            // Thin rims stay solid; a fat rim drawn from offset copies would show its seams.
            var rim = Math.Clamp(style.PixelSize / 20f, 1f, 3f);
            foreach (var offset in RimOffsets)
            {
                context.DrawString(font, line, position + (offset * rim), style.OutlineColor, 0f);
            }

            // A drop shadow under the rim lifts big titles off the scene.
            context.DrawString(font, line, position + new Vector2(0f, rim * 2f), style.OutlineColor, 0f);
        }

        context.DrawString(font, line, position, color, 0f);
        if (style.Bold)
        {
            // Bold is a second copy shifted right, by 1 pixel up to size 28 and 2 at size 56;
            // measured widths don't include it.
            context.DrawString(font, line, position + new Vector2(MathF.Max(1f, style.PixelSize / 28f), 0f), color, 0f);
        }
    }

    /// <summary>
    /// Relies on the enum running row by row, three columns each: value 5 gives column 2, row 1,
    /// the right end of the middle row.
    /// </summary>
    private static (int Column, int Row) Split(TextAnchor anchor) => ((int)anchor % 3, (int)anchor / 3);

    private SpriteFontBase FontOfSize(int size)
    {
        if (!_bySize.TryGetValue(size, out var font))
        {
            font = _fonts.GetFont(size);
            _bySize[size] = font;
        }

        return font;
    }
}
