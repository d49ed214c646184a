using System.Numerics;

namespace HexKnockout.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle. All values are canvas units in a y-down frame:
/// anchors and pivot are fractions of the parent (0,0 top-left, 1,1 bottom-right), <see cref="AnchoredPosition"/>
/// moves the pivot away from its anchor point and <see cref="SizeDelta"/> is the size beyond the anchors'
/// span (the whole size when both anchors coincide).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle in canvas units, resolved through every parent up to the canvas.</summary>
    public UiRect Rect
    {
        get
        {
            if (GameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas.Rect;
            }

            var parent = ParentRect();
            var anchorMin = parent.Position + (AnchorMin * parent.Size);
            var anchorMax = parent.Position + (AnchorMax * parent.Size);
            var size = anchorMax - anchorMin + SizeDelta;
            var pivotPoint = anchorMin + ((anchorMax - anchorMin) * Pivot) + AnchoredPosition;
            var position = pivotPoint - (size * Pivot);
            return new UiRect(position.X, position.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in window pixels.</summary>
    public UiRect ScreenRect => Rect.Scaled(Canvas.ScaleFactorOf(this));

    /// <summary>Sets anchors and pivot from a preset, keeping position and size values.</summary>
    public void SetAnchor(AnchorPreset preset)
    {
        var (min, max) = preset switch
        {
            AnchorPreset.TopLeft => (new Vector2(0f, 0f), new Vector2(0f, 0f)),
            AnchorPreset.TopCenter => (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)),
            AnchorPreset.TopRight => (new Vector2(1f, 0f), new Vector2(1f, 0f)),
            AnchorPreset.MiddleLeft => (new Vector2(0f, 0.5f), new Vector2(0f, 0.5f)),
            AnchorPreset.Center => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            AnchorPreset.MiddleRight => (new Vector2(1f, 0.5f), new Vector2(1f, 0.5f)),
            AnchorPreset.BottomLeft => (new Vector2(0f, 1f), new Vector2(0f, 1f)),
            AnchorPreset.BottomCenter => (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)),
            AnchorPreset.BottomRight => (new Vector2(1f, 1f), new Vector2(1f, 1f)),
            AnchorPreset.StretchTop => (new Vector2(0f, 0f), new Vector2(1f, 0f)),
            AnchorPreset.StretchMiddle => (new Vector2(0f, 0.5f), new Vector2(1f, 0.5f)),
            AnchorPreset.StretchBottom => (new Vector2(0f, 1f), new Vector2(1f, 1f)),
            AnchorPreset.StretchLeft => (new Vector2(0f, 0f), new Vector2(0f, 1f)),
            AnchorPreset.StretchCenter => (new Vector2(0.5f, 0f), new Vector2(0.5f, 1f)),
            AnchorPreset.StretchRight => (new Vector2(1f, 0f), new Vector2(1f, 1f)),
            AnchorPreset.StretchAll => (new Vector2(0f, 0f), new Vector2(1f, 1f)),
            _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, null),
        };
        AnchorMin = min;
        AnchorMax = max;

        // The pivot sits on the anchored edge, so an inset measures from that edge; on a stretched axis
        // it is centred.
        Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
    }

    /// <summary>
    /// Anchors to a preset with a fixed <paramref name="size"/>, <paramref name="inset"/> measured inwards
    /// from the anchored edges (a bottom-right button with inset (40, 40) keeps 40 units to the right and
    /// bottom edges). On a stretched axis the size is added to the parent's span (negative shrinks it).
    /// </summary>
    public void Place(AnchorPreset preset, Vector2 size, Vector2 inset = default)
    {
        SetAnchor(preset);
        SizeDelta = size;
        AnchoredPosition = new Vector2(Inward(AnchorMin.X, AnchorMax.X, inset.X), Inward(AnchorMin.Y, AnchorMax.Y, inset.Y));
    }

    /// <summary>Fills the parent, leaving the given margins.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        SetAnchor(AnchorPreset.StretchAll);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
    }

    private static float Inward(float min, float max, float inset)
    {
        if (min != max)
        {
            return 0f;
        }

        return min == 1f ? -inset : inset;
    }

    private UiRect ParentRect()
    {
        for (var parent = Transform.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas.Rect;
            }

            if (parent.GameObject.GetComponent<RectTransform>() is { } rect)
            {
                return rect.Rect;
            }
        }

        var screen = Canvas.ScreenSize;
        return new UiRect(0f, 0f, screen.X, screen.Y);
    }
}
