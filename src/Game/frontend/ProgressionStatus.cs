namespace HexKnockout.Game.Frontend;

/// <summary>The stage of a progression an analytics event reports.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
