namespace HexKnockout.Engine.UI;

/// <summary>
/// Breaks text into lines the same way for layout and for drawing: at newlines, and with wrapping at
/// the last space that keeps a line within the width (a word longer than the width gets a line of its own).
/// </summary>
public static class TextLayout
{
    /// <summary>The measurer of the font on screen; an approximation until a window installs its own.</summary>
    public static ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Appends the lines of <paramref name="text"/> to <paramref name="lines"/>.</summary>
    public static void Lines(string text, float fontSize, float? wrapWidth, List<string> lines, ITextMeasurer? measurer = null, bool richText = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(lines);
        measurer ??= Measurer;
        foreach (var paragraph in text.Split('\n'))
        {
            if (wrapWidth is not { } width)
            {
                lines.Add(paragraph);
                continue;
            }

            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measurer.Width(richText ? ColorTags.Strip(candidate) : candidate, fontSize) > width)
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

    /// <summary>Height of the text's lines at <paramref name="fontSize"/>, wrapped at <paramref name="wrapWidth"/> when given.</summary>
    public static float Height(string text, float fontSize, float? wrapWidth, ITextMeasurer? measurer = null, bool richText = false)
    {
        measurer ??= Measurer;
        var lines = new List<string>();
        Lines(text, fontSize, wrapWidth, lines, measurer, richText);
        return lines.Count * measurer.LineHeight(fontSize);
    }
}
