/*
 * Turns pointer callbacks into hover and press flags, events and, on a click, a call to the
 * subclass's Activate. Flags change before the matching event is raised, so subscribers read the
 * new state. Interactable is checked at each callback except release, which depends on IsPressed.
 */
namespace HexKnockout.Engine.UI;

/// <summary>
/// An element the player operates. It tracks hover and press for its look, and ignores the pointer while
/// not <see cref="Interactable"/> (it still covers what lies beneath it).
/// </summary>
public abstract class Selectable : Image, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public bool Interactable { get; set; } = true;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    public event Action<PointerEventData>? PointerDown;

    public event Action<PointerEventData>? PointerUp;

    public event Action<PointerEventData>? PointerEnter;

    public event Action<PointerEventData>? PointerExit;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable)
        {
            return;
        }

        IsPressed = true;
        PointerDown?.Invoke(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A press accepted earlier still raises PointerUp if Interactable has since turned false;
        // an ignored press raises nothing.
        var wasPressed = IsPressed;
        IsPressed = false;
        if (wasPressed)
        {
            PointerUp?.Invoke(eventData);
        }
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        // Recorded even while not interactable, so the flag is right if Interactable turns true
        // under a resting pointer.
        IsHovered = true;
        if (Interactable)
        {
            PointerEnter?.Invoke(eventData);
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        IsHovered = false;
        if (Interactable)
        {
            PointerExit?.Invoke(eventData);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable)
        {
            Activate(eventData);
        }
    }

    /// <summary>
    /// Clears both flags without raising PointerUp or PointerExit; overrides must call the base to
    /// keep this reset.
    /// </summary>
    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }

    /// <summary>What a click does.</summary>
    protected abstract void Activate(PointerEventData eventData);
}
