using FontStashSharp;
using HexKnockout.Engine.UI;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI.Styles;

namespace HexKnockout.Engine.Desktop.Ui;

/// <summary>Draws text in Myra's default font at any size, aligned in a rectangle, with an optional dark rim.</summary>
internal sealed class TextPainter
{
    private static readonly Vector2[] RimOffsets =
    [
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f), new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    ];

    private readonly FontSystem _fonts;
    private readonly Dictionary<int, SpriteFontBase> _bySize = [];
    private readonly List<string> _lines = [];

    public TextPainter()
    {
        _fonts = Stylesheet.Current.LabelStyle.Font is DynamicSpriteFont dynamic
            ? dynamic.FontSystem
            : throw new InvalidOperationException("Myra's default stylesheet has no scalable font.");
    }

    public SpriteFontBase Font(float pixelSize) => FontOfSize(Math.Clamp((int)MathF.Round(pixelSize), 6, 160));

    public void Draw(RenderContext context, TextStyle style, string text, Rectangle rect)
    {
        if (string.IsNullOrEmpty(text) || style.Color.A == 0)
        {
            return;
        }

        var font = Font(style.PixelSize);

        // Most labels are one unwrapped line, drawn every frame: they reuse one list and split nothing.
        var lines = _lines;
        lines.Clear();
        if (style.Wrap)
            WrapLines(font, text, rect.Width, lines);
        else if (text.Contains('\n', StringComparison.Ordinal))
            lines.AddRange(text.Split('\n'));
        else
            lines.Add(text);
        var lineHeight = font.LineHeight;
        var blockHeight = lineHeight * lines.Count;
        var (column, row) = Split(style.Alignment);
        var top = row switch
        {
            0 => rect.Top,
            1 => rect.Top + ((rect.Height - blockHeight) / 2f),
            _ => rect.Bottom - blockHeight,
        };

        // Thin rims stay solid; a fat rim drawn from offset copies would show its seams.
        var rim = Math.Clamp(style.PixelSize / 20f, 1f, 3f);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var width = font.MeasureString(line).X;
            var left = column switch
            {
                0 => rect.Left,
                1 => rect.Left + ((rect.Width - width) / 2f),
                _ => rect.Right - width,
            };
            var position = new Vector2(MathF.Round(left), MathF.Round(top + (i * lineHeight)));
            if (style.Outline)
            {
                foreach (var offset in RimOffsets)
                {
                    context.DrawString(font, line, position + (offset * rim), style.OutlineColor, 0f);
                }

                // A drop shadow under the rim lifts big titles off the scene.
                context.DrawString(font, line, position + new Vector2(0f, rim * 2f), style.OutlineColor, 0f);
            }

            context.DrawString(font, line, position, style.Color, 0f);
            if (style.Bold)
            {
                context.DrawString(font, line, position + new Vector2(MathF.Max(1f, style.PixelSize / 28f), 0f), style.Color, 0f);
            }
        }
    }

    private static (int Column, int Row) Split(TextAnchor anchor) => ((int)anchor % 3, (int)anchor / 3);

    private static void WrapLines(SpriteFontBase font, string text, int width, List<string> lines)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.MeasureString(candidate).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            lines.Add(line);
        }
    }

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
