namespace HexKnockout.Engine;

/// <summary>Waits until the end of the next fixed step, after physics has run.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
