/*
 * Checks inline colour tags from parsing to line wrapping: Parse and ParseLines turn tagged text
 * into coloured runs, Wrap and Strip add and remove tags, and TextLayout.Lines breaks text by
 * width. The calls work on plain strings and need no canvas, frame or engine reset.
 */
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;

namespace HexKnockout.Engine.Tests.UI;

public sealed class ColorTagsTests
{
    private static readonly Color Base = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Expected runs are written as text|colour joined by semicolons, with "base" for the fallback
    /// colour. Six hex digits get an opaque alpha, and a closing tag returns to the enclosing
    /// colour. An unknown name or a five-digit code is not a tag, so it stays in the text together
    /// with its closing tag.
    /// </summary>
    [Theory]
    [InlineData("plain line", "plain line|base")]
    [InlineData("[<color=#00FF00FF>Global</color>]: hi", "[|base;Global|00FF00FF;]: hi|base")]
    [InlineData("<color=#FF0000>red</color>", "red|FF0000FF")]
    [InlineData("<color=magenta>psst</color>", "psst|FF00FFFF")]
    [InlineData("<color=red>a<color=#0000FFFF>b</color>c</color>d", "a|FF0000FF;b|0000FFFF;c|FF0000FF;d|base")]
    [InlineData("5 < 6 and <color=nope>x</color>", "5 < 6 and <color=nope>x</color>|base")]
    [InlineData("<color=#12345>odd</color>", "<color=#12345>odd</color>|base")]
    [InlineData("<color=red>never closed", "never closed|FF0000FF")]
    public void ParseSplitsTheTextIntoRunsAndKeepsWhatIsNotATag(string text, string expected)
    {
        var runs = ColorTags.Parse(text, Base);

        var shown = string.Join(";", runs.Select(r => r.Text + "|" + (r.Color == Base ? "base" : ColorTags.ToHex(r.Color))));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void WrapAndStripRoundTrip()
    {
        var tagged = ColorTags.Wrap("Global", Color.Green);

        Assert.Equal("<color=#00FF00FF>Global</color>", tagged);
        Assert.Equal("[Global]: hi", ColorTags.Strip("[" + tagged + "]: hi"));
    }

    /// <summary>
    /// The open colour is carried from one line to the next: "two" is still red, and only " three"
    /// falls back to the base colour.
    /// </summary>
    [Fact]
    public void ATagOpenOnOneLineColoursTheNextLines()
    {
        var lines = ColorTags.ParseLines(["<color=red>one", "two</color> three"], Base);

        Assert.Equal(Color.Red, Assert.Single(lines[0]).Color);
        Assert.Equal([Color.Red, Base], lines[1].Select(r => r.Color));
    }

    /// <summary>
    /// "aaaa bbbb" is 9 characters, 90 units, and fits in 95. With rich text on, its tags add no
    /// width; with it off, the tagged "aaaa" counts as 23 characters, or 230 units. A word wider
    /// than the line is kept whole on a line of its own, and a newline breaks whatever the width.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb cccc", false, 95f, "aaaa bbbb|cccc")]
    [InlineData("<color=red>aaaa bbbb</color> cccc", true, 95f, "<color=red>aaaa bbbb</color>|cccc")]
    [InlineData("<color=red>aaaa</color> bbbb", false, 95f, "<color=red>aaaa</color>|bbbb")]
    [InlineData("abcdefghijkl x", false, 50f, "abcdefghijkl|x")]
    [InlineData("one\ntwo three", false, 1000f, "one|two three")]
    public void WrappingMeasuresWhatIsShownNotTheTags(string text, bool rich, float width, string expected)
    {
        var lines = new List<string>();

        // Without a window every character is half the font size wide: 10 units at size 20.
        TextLayout.Lines(text, 20f, width, lines, richText: rich);

        Assert.Equal(expected.Split('|'), lines);
    }
}
