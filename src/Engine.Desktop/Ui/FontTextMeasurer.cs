using HexKnockout.Engine.UI;

namespace HexKnockout.Engine.Desktop.Ui;

/// <summary>Measures text in the font the window draws with, so wrapped rows are laid out as they are drawn.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly TextPainter _text;

    public FontTextMeasurer(TextPainter text) => _text = text;

    public float Width(string text, float fontSize) => _text.Font(fontSize).MeasureString(text).X;

    public float LineHeight(float fontSize) => _text.Font(fontSize).LineHeight;
}
