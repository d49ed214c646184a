namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>The spawner's side of one game server's launch options, the request's side being its packet.</summary>
public sealed record LaunchValues(
    bool BatchMode, bool AddWebGlFlag, string MasterIp, int MasterPort, int Port, string MachineIp, bool DestroyUi);
