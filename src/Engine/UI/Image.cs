using System.Numerics;
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>A flat-coloured shape: rectangle, rounded rectangle or circle (an ellipse in a non-square rectangle).</summary>
public class Image : UiElement
{
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle in canvas units.</summary>
    public float CornerRadius { get; set; } = 16f;

    /// <summary>Width of a darker rim around the shape in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Whether a soft drop shadow is drawn beneath the shape.</summary>
    public bool Shadow { get; set; }

    /// <summary>Turn in degrees, clockwise on screen, about the rectangle's centre (a spinner turns it each frame).</summary>
    public float Rotation { get; set; }

    /// <summary>A picture drawn in the rectangle instead of the flat shape; null draws the shape.</summary>
    public Picture? Picture { get; set; }

    public override bool ContainsScreenPoint(Vector2 point)
    {
        var rect = ScreenRect;
        if (Shape != ImageShape.Circle)
        {
            return rect.Contains(point);
        }

        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }

        var offset = (point - rect.Center) / (rect.Size / 2f);
        return offset.LengthSquared() <= 1f;
    }
}
