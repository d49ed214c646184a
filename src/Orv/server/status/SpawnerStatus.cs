namespace HexKnockout.Framework.Server;

/// <summary>One registered spawner as the status page lists it; <see cref="FreeSlots"/> is −1 when it has no limit.</summary>
public sealed record SpawnerStatus(int Id, string Region, string MachineIp, int MaxProcesses, int ProcessesRunning, int QueuedTasks, int FreeSlots);
