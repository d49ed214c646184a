namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>Kills the process started for <paramref name="spawnId"/>, if it runs.</summary>
public delegate void KillRequestHandler(int spawnId);
