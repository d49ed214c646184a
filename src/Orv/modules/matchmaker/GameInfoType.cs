namespace HexKnockout.Framework.Modules.Matchmaker;

/// <summary>The kind of a listed game; travels as an int32.</summary>
public enum GameInfoType
{
    Unknown = 0,
    Room = 1,
    Lobby = 2,
}
