using System.Numerics;

namespace HexKnockout.Engine.UI;

/// <summary>
/// A vertical list: its child objects are the rows, stacked top to bottom at their own heights and
/// stretched to the list's width; rows outside the list are cut off. The wheel or a drag scrolls it.
/// A row whose own object carries a wrapped <see cref="Text"/> is as high as that text needs at the row's width.
/// </summary>
public class ScrollList : Panel, IScrollHandler, IDragHandler
{
    private float _scrollOffset;
    private bool _atBottom = true;

    /// <summary>Gap between rows in canvas units.</summary>
    public float Spacing { get; set; } = 8f;

    /// <summary>Space around the rows in canvas units.</summary>
    public float Padding { get; set; } = 8f;

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float ScrollStep { get; set; } = 40f;

    /// <summary>How far the rows are scrolled up, in canvas units, within 0..the overflow.</summary>
    public float ScrollOffset
    {
        get => _scrollOffset;
        set
        {
            _scrollOffset = Math.Clamp(value, 0f, MaxScroll);
            _atBottom = _scrollOffset >= MaxScroll - 0.5f;
        }
    }

    /// <summary>
    /// Keeps the last row in view as rows are added, while the player has not scrolled up (a chat log);
    /// scrolling back down to the end sticks again.
    /// </summary>
    public bool StickToBottom { get; set; }

    /// <summary>Height of all active rows with spacing and padding.</summary>
    public float ContentHeight
    {
        get
        {
            var height = Padding * 2f;
            var rows = 0;
            foreach (var row in Rows())
            {
                height += row.SizeDelta.Y;
                rows++;
            }

            return height + (Spacing * Math.Max(0, rows - 1));
        }
    }

    private float MaxScroll => Math.Max(0f, ContentHeight - RectTransform.Rect.Height);

    /// <summary>Puts each row in place; runs every frame, and can be called after changing rows.</summary>
    public void LayoutRows()
    {
        var rowWidth = RectTransform.Rect.Width - (2f * Padding);
        foreach (var row in Rows())
        {
            if (row.GameObject.GetComponent<Text>() is { Wrap: true } text)
            {
                row.SizeDelta = row.SizeDelta with { Y = text.PreferredHeight(rowWidth) };
            }
        }

        _scrollOffset = StickToBottom && _atBottom ? MaxScroll : Math.Clamp(_scrollOffset, 0f, MaxScroll);
        var y = Padding - _scrollOffset;
        foreach (var row in Rows())
        {
            var height = row.SizeDelta.Y;
            row.SetAnchor(AnchorPreset.StretchTop);
            row.Pivot = new Vector2(0.5f, 0f);
            row.SizeDelta = new Vector2(-2f * Padding, height);
            row.AnchoredPosition = new Vector2(0f, y);
            y += height + Spacing;
        }
    }

    protected override void LateUpdate() => LayoutRows();

    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ScrollOffset -= eventData.ScrollDelta * ScrollStep;
        LayoutRows();
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ScrollOffset -= eventData.Delta.Y / Canvas.ScaleFactorOf(this);
        LayoutRows();
    }

    private IEnumerable<RectTransform> Rows()
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is { } rect)
            {
                yield return rect;
            }
        }
    }
}
