using System.Numerics;
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>
/// Something drawn on a canvas. It is shown while its object is active in the hierarchy and the element
/// is <see cref="Behaviour.Enabled"/>; a hidden element neither draws nor takes the pointer.
/// </summary>
public abstract class UiElement : Behaviour
{
    private RectTransform? _rectTransform;

    /// <summary>The element's placement; added on first use when the object has none.</summary>
    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Main colour (fill of shapes, text colour of texts).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element catches the pointer; a non-target lets it through to what lies beneath.</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    public bool IsVisible => Enabled && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Pixels per canvas unit of the element's canvas (font sizes and radii scale by it).</summary>
    public float CanvasScale => Canvas.ScaleFactorOf(this);

    /// <summary>The element's rectangle in window pixels.</summary>
    public UiRect ScreenRect => RectTransform.ScreenRect;

    /// <summary>The area the element is cut to (a scrolling list around it), or null when it is not cut.</summary>
    public UiRect? ClipRect
    {
        get
        {
            UiRect? clip = null;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<ScrollList>() is { IsVisible: true } list)
                {
                    clip = clip is { } inner ? inner.Intersect(list.ScreenRect) : list.ScreenRect;
                }
            }

            return clip;
        }
    }

    /// <summary>Whether a screen point hits this element's drawn shape.</summary>
    public virtual bool ContainsScreenPoint(Vector2 point) => ScreenRect.Contains(point);
}
