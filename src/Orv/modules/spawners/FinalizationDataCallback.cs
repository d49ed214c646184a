namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>The data a started process finalized its task with, or null and the reason.</summary>
public delegate void FinalizationDataCallback(Dictionary<string, string>? data, string? error);
