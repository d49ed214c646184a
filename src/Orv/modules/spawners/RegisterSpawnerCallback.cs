namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>The outcome of a spawner's registration: its controller, or null and the reason.</summary>
public delegate void RegisterSpawnerCallback(SpawnerController? controller, string? error);
