using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>A background area that groups other elements; a dark, rounded, translucent card unless told otherwise.</summary>
public class Panel : Image
{
    public Panel()
    {
        Color = new Color(0.08f, 0.09f, 0.16f, 0.85f);
        Shape = ImageShape.RoundedRectangle;
        CornerRadius = 24f;
    }
}
