namespace HexKnockout.Game.SinglePlayer;

/// <summary>Which direction a bot's direction volume looks in.</summary>
public enum detectorTypeEnum
{
    front = 0,
    back = 1,
    right = 2,
    left = 3,
}
