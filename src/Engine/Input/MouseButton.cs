namespace HexKnockout.Engine.Input;

/// <summary>Mouse buttons by the numbers <see cref="Input.GetMouseButton"/> takes.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
