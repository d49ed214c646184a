using System.Numerics;
using HexKnockout.Engine.UI;

namespace HexKnockout.Engine.Input;

/// <summary>
/// A drag area (turning the camera): while a pointer that went down on it is held, <see cref="TouchDist"/>
/// is that pointer's movement during the frame. Laid over the whole screen behind the other controls,
/// a drag anywhere not on another control turns the view.
/// </summary>
public class FixedTouchField : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The tag scenes give the camera drag area.</summary>
    public const string RotationTag = "JoystickRotationButton";

    /// <summary>This frame's drag in screen pixels (y down).</summary>
    public Vector2 TouchDist { get; private set; }

    /// <summary>The pointer position the next drag is measured from.</summary>
    public Vector2 PointerOld { get; private set; }

    /// <summary>Id of the pointer that pressed the field (the mouse is <see cref="EventSystem.MousePointerId"/>).</summary>
    public int PointerId { get; private set; }

    public bool Pressed { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Pressed = true;
        PointerId = eventData.PointerId;
        PointerOld = eventData.Position;
    }

    public void OnPointerUp(PointerEventData eventData) => Pressed = false;

    protected override void Update()
    {
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }

        // The pointer id is used as an index into this frame's touches, as the touch list is ordered by
        // finger on the phones this was made for; the mouse (id -1) or a finger that has gone falls back
        // to the mouse position.
        var position = PointerId >= 0 && PointerId < Input.TouchCount
            ? Input.GetTouch(PointerId).Position
            : Input.MousePosition;
        TouchDist = position - PointerOld;
        PointerOld = position;
    }

    protected override void OnDisable()
    {
        Pressed = false;
        TouchDist = Vector2.Zero;
    }
}
