namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>Where a lobby is on its way from gathering players to a running game; an int32 on the wire.</summary>
public enum LobbyState
{
    FailedToStart = -1,
    Preparations = 0,
    StartingGameServer = 1,
    GameInProgress = 2,
    GameOver = 3,
}
