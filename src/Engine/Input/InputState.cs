using System.Numerics;

namespace HexKnockout.Engine.Input;

/// <summary>
/// The raw state of keyboard, mouse and touch screen as it is right now. The desktop backend fills it
/// from the devices before each frame and tests set it by hand; <see cref="Input"/> turns two
/// successive states into the pressed-this-frame and released-this-frame answers.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _heldKeys = [];
    private readonly bool[] _heldButtons = new bool[3];

    /// <summary>Mouse position in screen pixels, origin top-left, y down.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement since the previous frame, in notches (positive away from the user).</summary>
    public float MouseScrollDelta { get; set; }

    /// <summary>Whether the mouse is inside the window; a mouse outside it points at no control.</summary>
    public bool MousePresent { get; set; } = true;

    /// <summary>Fingers currently on the screen, in the order the platform reports them.</summary>
    public List<Touch> Touches { get; } = [];

    public IReadOnlyCollection<KeyCode> HeldKeys => _heldKeys;

    public bool IsKeyHeld(KeyCode key) => _heldKeys.Contains(key);

    public void SetKey(KeyCode key, bool held)
    {
        if (held)
        {
            _heldKeys.Add(key);
        }
        else
        {
            _heldKeys.Remove(key);
        }
    }

    public bool IsMouseButtonHeld(MouseButton button) => _heldButtons[(int)button];

    public void SetMouseButton(MouseButton button, bool held) => _heldButtons[(int)button] = held;

    /// <summary>Releases every key, button and finger, as when the window loses focus.</summary>
    public void Clear()
    {
        _heldKeys.Clear();
        Array.Clear(_heldButtons);
        Touches.Clear();
        MouseScrollDelta = 0f;
    }

    internal void CopyTo(InputState target)
    {
        target._heldKeys.Clear();
        target._heldKeys.UnionWith(_heldKeys);
        _heldButtons.CopyTo(target._heldButtons, 0);
        target.Touches.Clear();
        target.Touches.AddRange(Touches);
        target.MousePosition = MousePosition;
        target.MouseScrollDelta = MouseScrollDelta;
        target.MousePresent = MousePresent;
    }
}
