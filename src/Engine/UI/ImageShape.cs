namespace HexKnockout.Engine.UI;

/// <summary>The outline a flat-coloured image is drawn with.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
}
