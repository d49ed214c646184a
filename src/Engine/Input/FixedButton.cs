using HexKnockout.Engine.UI;

namespace HexKnockout.Engine.Input;

/// <summary>
/// An on-screen hold button (the jump button): held while a pointer that went down on it is still down,
/// or while its keyboard key is held.
/// </summary>
public class FixedButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The tag scenes give the jump button, by which the player finds it.</summary>
    public const string JumpButtonTag = "JumpButton";

    private bool _pointerHeld;

    /// <summary>The key that also holds the button; <see cref="KeyCode.None"/> for none.</summary>
    public KeyCode Key { get; set; } = KeyCode.Space;

    /// <summary>Held by a pointer, or by the key while no text field takes the keyboard.</summary>
    public bool Pressed => _pointerHeld || (Key != KeyCode.None && EventSystem.Selected is null && Input.GetKey(Key));

    public void OnPointerDown(PointerEventData eventData) => _pointerHeld = true;

    public void OnPointerUp(PointerEventData eventData) => _pointerHeld = false;

    // A button hidden mid-press would otherwise stay held, since it no longer receives the release.
    protected override void OnDisable() => _pointerHeld = false;
}
