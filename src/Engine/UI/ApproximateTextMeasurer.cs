namespace HexKnockout.Engine.UI;

/// <summary>
/// Text sizes without a font: every character half the font size wide, lines 1.2 font sizes apart.
/// Headless runs and tests use it; the window installs the measurer of its real font.
/// </summary>
internal sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Width(string text, float fontSize) => text.Length * fontSize * 0.5f;

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
