namespace HexKnockout.Game.SinglePlayer;

/// <summary>The direction a detector-driven bot is walking in.</summary>
public enum currentAngleEnum
{
    front = 0,
    back = 1,
    right = 2,
    left = 3,
}
