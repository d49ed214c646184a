namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>The outcome of finalizing a spawn task.</summary>
public delegate void CompleteSpawnedProcessCallback(bool isSuccessful, string? error);
