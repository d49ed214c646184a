using System.Numerics;

namespace HexKnockout.Engine.UI;

/// <summary>One pointer event as handlers receive it.</summary>
/// <param name="PointerId">The mouse is <see cref="EventSystem.MousePointerId"/>; a finger carries its touch id.</param>
/// <param name="Position">Screen pixels, origin top-left, y down.</param>
/// <param name="Delta">Movement since the pointer's previous frame.</param>
/// <param name="PressPosition">Where the pointer went down, for the events of a press.</param>
/// <param name="ScrollDelta">Wheel notches, for scroll events.</param>
public sealed record PointerEventData(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition, float ScrollDelta = 0f);
