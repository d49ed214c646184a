namespace HexKnockout.Engine;

/// <summary>Something a routine yields to say how long it waits before it goes on.</summary>
public abstract class YieldInstruction
{
}
