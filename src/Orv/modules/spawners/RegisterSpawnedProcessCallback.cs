namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>The outcome of a started process's registration: its task handle, or null and the reason.</summary>
public delegate void RegisterSpawnedProcessCallback(SpawnTaskController? taskController, string? error);
