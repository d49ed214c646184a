namespace HexKnockout.Game.Match;

/// <summary>Where the round controller stands; only the server uses it.</summary>
public enum serverStatusEnum
{
    pre_play = 0,
    playing = 1,
    score = 2,
}
