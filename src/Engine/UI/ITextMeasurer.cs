namespace HexKnockout.Engine.UI;

/// <summary>Sizes of text in a font, so the model can lay out wrapped rows the way the screen draws them.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of plain text at <paramref name="fontSize"/>.</summary>
    float Width(string text, float fontSize);

    /// <summary>Distance between two lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
