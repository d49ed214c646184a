namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>Where a spawn task stands; negative values end it without a game server.</summary>
public enum SpawnStatus
{
    /// <summary>The spawner reported that the process exited.</summary>
    Killed = -3,

    /// <summary>The spawner answered the kill request of an abort.</summary>
    Aborted = -2,

    /// <summary>An abort was started and the kill request is on its way.</summary>
    Aborting = -1,

    /// <summary>Created and not yet queued.</summary>
    None = 0,

    /// <summary>Waiting in its spawner's queue.</summary>
    InQueue = 1,

    /// <summary>The spawn request is with the spawner.</summary>
    StartingProcess = 2,

    /// <summary>The spawner started the process.</summary>
    WaitingForProcess = 3,

    /// <summary>The started process registered with the spawn code.</summary>
    ProcessRegistered = 4,

    /// <summary>The process sent its finalization data.</summary>
    Finalized = 5,
}
