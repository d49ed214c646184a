using System.Numerics;

namespace HexKnockout.Engine.Input;

/// <summary>
/// What the player is doing with keyboard, mouse and touch screen in the _current frame. The answers stay
/// the same for the whole frame: <see cref="State"/> is sampled once at the frame's start, so a key
/// pressed between two frames is "down" in exactly one frame.
/// </summary>
/// <remarks>
/// Screen positions are in pixels with the origin at the top-left corner of the window and y growing
/// downwards, the same frame the UI layout uses.
/// </remarks>
public static class Input
{
    private static InputState _current = new();
    private static InputState _previous = new();

    static Input() => InputHooks.EnsureInstalled();

    /// <summary>The live device state; write here (backend or test), read through the other members.</summary>
    public static InputState State { get; private set; } = new();

    public static Vector2 MousePosition => _current.MousePosition;

    public static float MouseScrollDelta => _current.MouseScrollDelta;

    /// <summary>Whether the mouse is inside the window this frame.</summary>
    public static bool MousePresent => _current.MousePresent;

    public static IReadOnlyList<Touch> Touches => _current.Touches;

    public static int TouchCount => _current.Touches.Count;

    public static Touch GetTouch(int index) => _current.Touches[index];

    public static bool GetKey(KeyCode key) => _current.IsKeyHeld(key);

    public static bool GetKeyDown(KeyCode key) => _current.IsKeyHeld(key) && !_previous.IsKeyHeld(key);

    public static bool GetKeyUp(KeyCode key) => !_current.IsKeyHeld(key) && _previous.IsKeyHeld(key);

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/>: for the rest of the frame it reads as held, not
    /// pressed, so a Return that a text field used does not also click a button's Return shortcut.
    /// </summary>
    public static void UseKeyDown(KeyCode key)
    {
        if (_current.IsKeyHeld(key))
            _previous.SetKey(key, true);
    }

    public static bool GetMouseButton(int button) => _current.IsMouseButtonHeld(ToButton(button));

    public static bool GetMouseButtonDown(int button) =>
        _current.IsMouseButtonHeld(ToButton(button)) && !_previous.IsMouseButtonHeld(ToButton(button));

    public static bool GetMouseButtonUp(int button) =>
        !_current.IsMouseButtonHeld(ToButton(button)) && _previous.IsMouseButtonHeld(ToButton(button));

    /// <summary>Samples <see cref="State"/> for the frame that is starting; the engine loop calls it.</summary>
    public static void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        State.CopyTo(_current);

        // The wheel reports movement, not a level: once a frame has seen it, it is spent.
        State.MouseScrollDelta = 0f;
    }

    /// <summary>Forgets every key, button and finger (engine reset between tests).</summary>
    public static void Reset()
    {
        State = new InputState();
        _current = new InputState();
        _previous = new InputState();
    }

    private static MouseButton ToButton(int button) =>
        button is >= 0 and <= 2
            ? (MouseButton)button
            : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
}
