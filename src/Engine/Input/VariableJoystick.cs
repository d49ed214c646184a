using System.Numerics;
using HexKnockout.Engine.UI;

namespace HexKnockout.Engine.Input;

/// <summary>
/// The on-screen movement stick. Dragging on its round base moves the handle; the offset from the centre,
/// as a fraction of the base's radius, is the stick's value, up the screen being positive
/// <see cref="Vertical"/>. Without a pointer on it, WASD and the arrow keys drive it; a diagonal is
/// normalised so moving diagonally is no faster than straight.
/// </summary>
public class VariableJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>The tag scenes give the movement stick.</summary>
    public const string JoystickTag = "Joystick";

    private Vector2 _pointerInput;
    private bool _pointerHeld;

    /// <summary>The handle image moved with the stick (a child of the base), optional.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>How far the handle travels, as a fraction of the base's radius.</summary>
    public float HandleRange { get; set; } = 0.5f;

    /// <summary>Stick values shorter than this read as zero.</summary>
    public float DeadZone { get; set; }

    /// <summary>Whether WASD and the arrow keys drive the stick (while no text field is focused).</summary>
    public bool KeyboardInput { get; set; } = true;

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>The stick value: x right, y up, length at most 1.</summary>
    public Vector2 Direction { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pointerHeld = true;
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var rect = GetComponent<RectTransform>()?.ScreenRect;
        if (rect is not { Width: > 0f, Height: > 0f } area)
        {
            return;
        }

        var offset = (eventData.Position - area.Center) / (area.Size / 2f);
        _pointerInput = ClampLength(new Vector2(offset.X, -offset.Y));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pointerHeld = false;
        _pointerInput = Vector2.Zero;
    }

    protected override void Update()
    {
        // Typing a name must not walk the character.
        var keys = KeyboardInput && EventSystem.Selected is null;
        var value = _pointerHeld ? _pointerInput : keys ? FromKeys() : Vector2.Zero;
        Direction = value.Length() < DeadZone ? Vector2.Zero : value;
        if (Handle is not null && GetComponent<RectTransform>() is { } rect)
        {
            var radius = rect.SizeDelta / 2f;
            Handle.AnchoredPosition = new Vector2(Direction.X, -Direction.Y) * radius * HandleRange;
        }
    }

    protected override void OnDisable()
    {
        _pointerHeld = false;
        _pointerInput = Vector2.Zero;
        Direction = Vector2.Zero;
    }

    private static Vector2 FromKeys()
    {
        var x = Axis(KeyCode.D, KeyCode.RightArrow) - Axis(KeyCode.A, KeyCode.LeftArrow);
        var y = Axis(KeyCode.W, KeyCode.UpArrow) - Axis(KeyCode.S, KeyCode.DownArrow);
        var value = new Vector2(x, y);
        return value == Vector2.Zero ? value : Vector2.Normalize(value);
    }

    private static float Axis(KeyCode key, KeyCode alternative) => Input.GetKey(key) || Input.GetKey(alternative) ? 1f : 0f;

    private static Vector2 ClampLength(Vector2 value)
    {
        var length = value.Length();
        return length > 1f ? value / length : value;
    }
}
