namespace HexKnockout.Engine;

/// <summary>Waits the given seconds of game time, so it pauses with the time scale.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
