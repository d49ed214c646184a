namespace HexKnockout.Game.SinglePlayer;

/// <summary>Whether a level is being played (or counted down to) or a result is showing.</summary>
public enum gameStatusEnum
{
    playing = 0,
    score = 1,
}
