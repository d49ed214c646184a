using System.Numerics;

namespace HexKnockout.Engine.UI;

/// <summary>
/// The root of a screen-space UI. Layout is written for <see cref="ReferenceResolution"/> and scaled to
/// the window, blending between fitting the width and fitting the height by <see cref="MatchWidthOrHeight"/>,
/// so a HUD laid out for 1280x720 keeps its corners on other window sizes.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> Active = [];
    private static int _nextOrder;
    private int _order;
    private int _registration;

    /// <summary>Size of the window in pixels; the desktop backend sets it each frame.</summary>
    public static Vector2 ScreenSize { get; set; } = DefaultScreenSize;

    public static Vector2 DefaultScreenSize => new(1280f, 720f);

    /// <summary>Enabled canvases, back to front.</summary>
    public static IReadOnlyList<Canvas> All => Active;

    public Vector2 ReferenceResolution { get; set; } = DefaultScreenSize;

    /// <summary>0 fits the width, 1 fits the height, values between blend logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a higher _order draw on top and get the pointer first.</summary>
    public int SortOrder
    {
        get => _order;
        set
        {
            _order = value;
            Sort();
        }
    }

    /// <summary>Canvas units to pixels.</summary>
    public float ScaleFactor => ScaleFactorFor(ReferenceResolution, MatchWidthOrHeight);

    /// <summary>The whole window in canvas units.</summary>
    public UiRect Rect
    {
        get
        {
            var size = ScreenSize / ScaleFactor;
            return new UiRect(0f, 0f, size.X, size.Y);
        }
    }

    /// <summary>
    /// Canvas units to pixels on the current screen for a layout made at <paramref name="referenceResolution"/>
    /// (also the size factor of world-space texts).
    /// </summary>
    public static float ScaleFactorFor(Vector2 referenceResolution, float matchWidthOrHeight = 0.5f)
    {
        var screen = ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
        {
            return 1f;
        }

        var logWidth = MathF.Log2(screen.X / referenceResolution.X);
        var logHeight = MathF.Log2(screen.Y / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * Math.Clamp(matchWidthOrHeight, 0f, 1f)));
    }

    /// <summary>Every visible element of this canvas in drawing _order (parents before children, siblings in _order).</summary>
    public void CollectElements(List<UiElement> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (Enabled && GameObject.ActiveInHierarchy)
        {
            Collect(Transform, into);
        }
    }

    internal static float ScaleFactorOf(Component component)
    {
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas.ScaleFactor;
            }
        }

        return 1f;
    }

    /// <summary>Visible elements of every canvas, back to front.</summary>
    public static void CollectAllElements(List<UiElement> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var canvas in Active)
        {
            canvas.CollectElements(into);
        }
    }

    protected override void OnEnable()
    {
        if (!Active.Contains(this))
        {
            _registration = _nextOrder++;
            Active.Add(this);
            Sort();
        }
    }

    protected override void OnDisable() => Active.Remove(this);

    protected override void OnDestroy() => Active.Remove(this);

    private static void Collect(Transform transform, List<UiElement> into)
    {
        if (!transform.GameObject.ActiveSelf)
        {
            return;
        }

        foreach (var element in transform.GameObject.GetComponents<UiElement>())
        {
            if (element.IsVisible)
            {
                into.Add(element);
            }
        }

        foreach (var child in transform.Children)
        {
            Collect(child, into);
        }
    }

    private static void Sort() =>
        Active.Sort((a, b) => a._order != b._order ? a._order.CompareTo(b._order) : a._registration.CompareTo(b._registration));
}
