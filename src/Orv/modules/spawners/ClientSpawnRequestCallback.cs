namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>The outcome of a client's spawn request: its controller, or null and the reason.</summary>
public delegate void ClientSpawnRequestCallback(SpawnRequestController? controller, string? error);
