namespace HexKnockout.Engine;

/// <summary>The axes a transform moves or turns along: its own or the world's.</summary>
public enum Space
{
    Self,
    World,
}
