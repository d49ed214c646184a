using System.Numerics;

namespace HexKnockout.Engine.Input;

/// <summary>One finger on the screen: its id stays the same while the finger stays down.</summary>
/// <param name="FingerId">Id of the finger, stable for the whole contact.</param>
/// <param name="Position">Screen position in pixels, origin top-left, y down.</param>
/// <param name="Phase">Contact phase in this frame.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase = TouchPhase.Stationary);
