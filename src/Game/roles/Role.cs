namespace HexKnockout.Game;

/// <summary>The part one run of the program plays.</summary>
public enum Role
{
    GameClient,
    MasterServer,
    Spawner,
    GameServer,

    /// <summary>Master server and spawner in one process, as the game's start-up script runs them.</summary>
    AllInOneServer,

    /// <summary>The game client without a window, playing online by script; for tests and load runs.</summary>
    HeadlessClient,
}
