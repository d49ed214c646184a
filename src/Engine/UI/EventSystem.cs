using System.Numerics;
using HexKnockout.Engine.Input;

namespace HexKnockout.Engine.UI;

/// <summary>
/// Routes pointers (the mouse and each finger) to the UI. For each pointer it finds the top-most visible
/// raycast target under it and sends enter/exit, down/up, click and drag to the nearest object, from the
/// hit element upwards, that has an enabled component handling that event. Each frame it reads the mouse
/// and touches from <see cref="Input"/>; tests may also feed pointers directly.
/// </summary>
public static class EventSystem
{
    /// <summary>Pointer id of the mouse; fingers use their touch ids (0 and up).</summary>
    public const int MousePointerId = -1;

    /// <summary>
    /// Pixels a pressed pointer may move before it counts as dragging: a drag that scrolls a list must not
    /// also click the row it started on.
    /// </summary>
    public const float DragThreshold = 10f;

    private static readonly Dictionary<int, PointerState> Pointers = [];
    private static readonly List<UiElement> Elements = [];
    private static readonly List<int> Gone = [];
    private static readonly List<InputField> Fields = [];

    static EventSystem() => InputHooks.EnsureInstalled();

    /// <summary>The focused input field, if any.</summary>
    public static InputField? Selected { get; private set; }

    /// <summary>The top-most visible raycast target under a screen point.</summary>
    public static UiElement? Raycast(Vector2 screenPoint)
    {
        // An open option list lies over everything else.
        if (Dropdown.Open is { IsVisible: true } open && open.ContainsScreenPoint(screenPoint))
        {
            return open;
        }

        Canvas.CollectAllElements(Elements);
        for (var i = Elements.Count - 1; i >= 0; i--)
        {
            var element = Elements[i];
            if (!element.RaycastTarget)
            {
                continue;
            }

            if (element.ClipRect is { } clip && !clip.Contains(screenPoint))
            {
                continue;
            }

            if (element.ContainsScreenPoint(screenPoint))
            {
                return element;
            }
        }

        return null;
    }

    /// <summary>Whether the pointer was over a raycast target at its last update.</summary>
    public static bool IsPointerOverElement(int pointerId = MousePointerId) =>
        Pointers.TryGetValue(pointerId, out var state) && state.Hit is { IsDestroyed: false };

    /// <summary>
    /// Whether <paramref name="element"/> is what a pointer at its centre would reach: shown, and
    /// not covered there by a panel, an advert or any other raycast target drawn over it.
    /// </summary>
    public static bool IsUncovered(UiElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!element.IsVisible)
        {
            return false;
        }

        var hit = Raycast(element.ScreenRect.Center);
        return hit is not null && hit.Transform.IsChildOf(element.Transform);
    }

    /// <summary>Feeds one pointer's position and button for this frame.</summary>
    public static void ProcessPointer(int pointerId, Vector2 position, bool pressed)
    {
        if (!Pointers.TryGetValue(pointerId, out var state))
        {
            state = new PointerState { Position = position };
            Pointers[pointerId] = state;
        }

        var delta = position - state.Position;
        state.Position = position;
        var hit = Raycast(position)?.GameObject;
        state.Hit = hit;
        var data = new PointerEventData(pointerId, position, delta, state.PressPosition);

        UpdateHover(state, hit, data);

        if (pressed && !state.Pressed)
        {
            Press(state, hit, data with { PressPosition = position });
        }
        else if (pressed && state.Pressed)
        {
            if (state.ClickTarget is not null && state.DragTarget is not null && state.DragTarget != state.ClickTarget
                && Vector2.Distance(position, state.PressPosition) > DragThreshold)
            {
                state.ClickTarget = null;
            }

            if (delta != Vector2.Zero && Alive(state.DragTarget))
            {
                Send<IDragHandler>(state.DragTarget!, h => h.OnDrag(data));
            }
        }
        else if (!pressed && state.Pressed)
        {
            Release(state, hit, data);
        }
    }

    /// <summary>A pointer that is gone (finger lifted and ended, mouse left the window): releases it without a click.</summary>
    public static void ReleasePointer(int pointerId)
    {
        if (!Pointers.Remove(pointerId, out var state))
        {
            return;
        }

        var data = new PointerEventData(pointerId, state.Position, Vector2.Zero, state.PressPosition);
        if (state.Pressed && Alive(state.PressTarget))
        {
            Send<IPointerUpHandler>(state.PressTarget!, h => h.OnPointerUp(data));
        }

        if (Alive(state.Hovered))
        {
            Send<IPointerExitHandler>(state.Hovered!, h => h.OnPointerExit(data));
        }
    }

    /// <summary>Sends a wheel movement to what lies under the point.</summary>
    public static void Scroll(Vector2 position, float delta)
    {
        var hit = Raycast(position)?.GameObject;
        if (hit is not null && FindHandler<IScrollHandler>(hit) is { } target)
        {
            var data = new PointerEventData(MousePointerId, position, Vector2.Zero, position, delta);
            Send<IScrollHandler>(target, h => h.OnScroll(data));
        }
    }

    /// <summary>Reads this frame's mouse and touches from <see cref="Input"/>.</summary>
    public static void ProcessFrame()
    {
        if (Input.Input.MousePresent)
        {
            ProcessPointer(MousePointerId, Input.Input.MousePosition, Input.Input.GetMouseButton(0));
            if (Input.Input.MouseScrollDelta != 0f)
            {
                Scroll(Input.Input.MousePosition, Input.Input.MouseScrollDelta);
            }
        }
        else
        {
            ReleasePointer(MousePointerId);
        }

        foreach (var touch in Input.Input.Touches)
        {
            ProcessPointer(touch.FingerId, touch.Position, touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled));
        }

        Gone.Clear();
        foreach (var id in Pointers.Keys)
        {
            if (id != MousePointerId && !HasTouch(id))
            {
                Gone.Add(id);
            }
        }

        foreach (var id in Gone)
        {
            ReleasePointer(id);
        }

        ProcessKeys();
    }

    /// <summary>The field after (or before) <paramref name="field"/> on its canvas, in drawing order; with none given, the first field of the top-most canvas that has one.</summary>
    public static InputField? NextField(InputField? field, bool backwards = false)
    {
        Canvas.CollectAllElements(Elements);
        Fields.Clear();
        var canvas = field is null ? null : CanvasOf(field);
        foreach (var element in Elements)
        {
            if (element is InputField { Interactable: true } candidate && (canvas is null || CanvasOf(candidate) == canvas))
            {
                Fields.Add(candidate);
            }
        }

        if (canvas is null && Fields.Count > 0)
        {
            // Screens opened later lie on top: the last field drawn names the canvas to start on.
            var top = CanvasOf(Fields[^1]);
            Fields.RemoveAll(f => CanvasOf(f) != top);
        }

        if (Fields.Count == 0)
        {
            return null;
        }

        var index = field is null ? -1 : Fields.IndexOf(field);
        if (index < 0)
        {
            return backwards ? Fields[^1] : Fields[0];
        }

        return Fields[(index + (backwards ? Fields.Count - 1 : 1)) % Fields.Count];
    }

    /// <summary>Drops every pointer and the focus (engine reset).</summary>
    public static void Reset()
    {
        Pointers.Clear();
        Selected = null;
        Dropdown.Open?.IsExpanded = false;
    }

    private static void ProcessKeys()
    {
        if (Input.Input.GetKeyDown(KeyCode.Tab))
        {
            var backwards = Input.Input.GetKey(KeyCode.LeftShift) || Input.Input.GetKey(KeyCode.RightShift);
            if (NextField(Selected, backwards) is { } next)
            {
                Input.Input.UseKeyDown(KeyCode.Tab);
                Select(next);
            }
        }
        else if (Selected is { } field && Input.Input.GetKeyDown(KeyCode.Return))
        {
            Input.Input.UseKeyDown(KeyCode.Return);
            field.Submit();
        }
    }

    private static Canvas? CanvasOf(Component component)
    {
        Canvas? found = null;
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                found = canvas;
            }
        }

        return found;
    }

    internal static void Select(InputField? field)
    {
        if (Selected == field)
        {
            return;
        }

        var previous = Selected;
        Selected = field;
        previous?.RaiseEndEdit();
    }

    private static void Press(PointerState state, GameObject? hit, PointerEventData data)
    {
        state.Pressed = true;
        state.PressPosition = data.Position;
        state.PressTarget = hit is null ? null : FindHandler<IPointerDownHandler>(hit);
        state.ClickTarget = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
        state.DragTarget = hit is null ? null : FindHandler<IDragHandler>(hit);

        if (Dropdown.Open is { } dropdown && hit != dropdown.GameObject)
        {
            dropdown.IsExpanded = false;
        }

        // A press anywhere but on the focused field ends its edit, as tapping away from a text box does.
        if (Selected is not null && (hit is null || !hit.Transform.IsChildOf(Selected.Transform)))
        {
            Select(null);
        }

        if (state.PressTarget is not null)
        {
            Send<IPointerDownHandler>(state.PressTarget, h => h.OnPointerDown(data));
        }
    }

    private static void Release(PointerState state, GameObject? hit, PointerEventData data)
    {
        state.Pressed = false;
        if (Alive(state.PressTarget))
        {
            Send<IPointerUpHandler>(state.PressTarget!, h => h.OnPointerUp(data));
        }

        if (Alive(state.ClickTarget) && hit is not null && FindHandler<IPointerClickHandler>(hit) == state.ClickTarget)
        {
            Send<IPointerClickHandler>(state.ClickTarget!, h => h.OnPointerClick(data));
        }

        state.PressTarget = null;
        state.ClickTarget = null;
        state.DragTarget = null;
    }

    private static void UpdateHover(PointerState state, GameObject? hit, PointerEventData data)
    {
        var target = hit is null ? null : FindHandler<IPointerEnterHandler>(hit) ?? FindHandler<IPointerExitHandler>(hit);
        if (target == state.Hovered)
        {
            return;
        }

        if (Alive(state.Hovered))
        {
            Send<IPointerExitHandler>(state.Hovered!, h => h.OnPointerExit(data));
        }

        state.Hovered = target;
        if (target is not null)
        {
            Send<IPointerEnterHandler>(target, h => h.OnPointerEnter(data));
        }
    }

    private static GameObject? FindHandler<T>(GameObject hit)
        where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            foreach (var handler in t.GameObject.GetComponents<T>())
            {
                if (IsLive(handler))
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private static void Send<T>(GameObject target, Action<T> call)
        where T : class
    {
        foreach (var handler in target.GetComponents<T>())
        {
            if (IsLive(handler))
            {
                call(handler);
            }
        }
    }

    private static bool IsLive(object handler) => handler is not Behaviour behaviour || behaviour.IsActiveAndEnabled;

    private static bool Alive(GameObject? target) => target is { IsDestroyed: false };

    private static bool HasTouch(int fingerId)
    {
        foreach (var touch in Input.Input.Touches)
        {
            if (touch.FingerId == fingerId)
            {
                return true;
            }
        }

        return false;
    }

    private sealed class PointerState
    {
        public Vector2 Position { get; set; }

        public Vector2 PressPosition { get; set; }

        public bool Pressed { get; set; }

        public GameObject? Hit { get; set; }

        public GameObject? Hovered { get; set; }

        public GameObject? PressTarget { get; set; }

        public GameObject? ClickTarget { get; set; }

        public GameObject? DragTarget { get; set; }
    }
}
