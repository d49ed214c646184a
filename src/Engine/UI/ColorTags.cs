using System.Globalization;
using System.Text;
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>
/// The colour tags of rich texts: "&lt;color=#RRGGBBAA&gt;…&lt;/color&gt;" (also #RRGGBB or a colour name such as
/// "red"), nested as deep as needed. A tag that is not well formed stays in the text as typed, so a player's
/// chat line can never lose characters to a stray "&lt;".
/// </summary>
public static class ColorTags
{
    private const string OpenPrefix = "<color=";
    private const string Close = "</color>";

    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["cyan"] = Color.Cyan,
        ["magenta"] = Color.Magenta,
        ["gray"] = Color.Gray,
        ["grey"] = Color.Gray,
        ["orange"] = new Color(1f, 0.65f, 0f),
    };

    /// <summary>The colour as eight uppercase hexadecimal digits: red, green, blue, alpha.</summary>
    public static string ToHex(Color color) =>
        string.Concat(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));

    /// <summary><paramref name="text"/> wrapped in a tag of <paramref name="color"/>.</summary>
    public static string Wrap(string text, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        return OpenPrefix + "#" + ToHex(color) + ">" + text + Close;
    }

    /// <summary>The text split into runs of one colour each; untagged text has <paramref name="baseColor"/>.</summary>
    public static IReadOnlyList<TextRun> Parse(string text, Color baseColor)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<TextRun>();
        Parse(text, baseColor, new Stack<Color>(), runs);
        return runs;
    }

    /// <summary>
    /// The runs of each line of a text that was broken into lines; a tag opened on one line colours the
    /// following lines until it closes.
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<TextRun>> ParseLines(IReadOnlyList<string> lines, Color baseColor)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var open = new Stack<Color>();
        var color = baseColor;
        var result = new List<IReadOnlyList<TextRun>>(lines.Count);
        foreach (var line in lines)
        {
            var runs = new List<TextRun>();
            color = Parse(line, color, open, runs);
            result.Add(runs);
        }

        return result;
    }

    /// <summary>Parses into <paramref name="runs"/> starting in <paramref name="color"/> with the tags in <paramref name="colors"/> open; the colour in force at the end.</summary>
    private static Color Parse(string text, Color color, Stack<Color> colors, List<TextRun> runs)
    {
        var current = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryOpen(text, i, out var opened, out var length))
            {
                Flush(runs, current, color);
                colors.Push(color);
                color = opened;
                i += length;
            }
            else if (text[i] == '<' && colors.Count > 0 && string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0)
            {
                Flush(runs, current, color);
                color = colors.Pop();
                i += Close.Length;
            }
            else
            {
                current.Append(text[i]);
                i++;
            }
        }

        Flush(runs, current, color);
        return color;
    }

    /// <summary>The text without its well-formed tags, as it reads on screen.</summary>
    public static string Strip(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains('<', StringComparison.Ordinal))
            return text;
        var plain = new StringBuilder(text.Length);
        foreach (var run in Parse(text, Color.White))
            plain.Append(run.Text);
        return plain.ToString();
    }

    private static bool TryOpen(string text, int start, out Color color, out int length)
    {
        color = default;
        length = 0;
        if (string.CompareOrdinal(text, start, OpenPrefix, 0, OpenPrefix.Length) != 0)
            return false;
        var valueStart = start + OpenPrefix.Length;
        var end = text.IndexOf('>', valueStart);
        if (end < 0)
            return false;
        var value = text[valueStart..end].Trim('"');
        if (!TryColor(value, out color))
            return false;
        length = end + 1 - start;
        return true;
    }

    private static bool TryColor(string value, out Color color)
    {
        color = default;
        if (value.StartsWith('#'))
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
                return false;
            if (hex.Length == 6)
                bits = (bits << 8) | 0xFF;
            color = Color.FromBytes((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
            return true;
        }

        return Names.TryGetValue(value, out color);
    }

    private static void Flush(List<TextRun> runs, StringBuilder current, Color color)
    {
        if (current.Length == 0)
            return;
        runs.Add(new TextRun(current.ToString(), color));
        current.Clear();
    }

    private static string Byte(float channel) =>
        ((int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}
