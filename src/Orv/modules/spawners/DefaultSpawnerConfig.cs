namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>How a spawner's default handler launches game servers.</summary>
public class DefaultSpawnerConfig
{
    /// <summary>Public address passed to started processes.</summary>
    public string MachineIp = "127.0.0.1";

    /// <summary>Start game servers without graphics.</summary>
    public bool SpawnInBatchmode;

    /// <summary>Master address passed to started processes; empty means the master connection's.</summary>
    public string MasterIp = string.Empty;

    /// <summary>Master port passed to started processes; negative means the master connection's.</summary>
    public int MasterPort = -1;

    /// <summary>Executable to start; empty means this program.</summary>
    public string ExecutablePath = string.Empty;

    /// <summary>Pass "-orvWebgl" to started processes.</summary>
    public bool AddWebGlFlag;

    /// <summary>Start the executable a spawn request names instead of <see cref="ExecutablePath"/>; off, since requests come over the network.</summary>
    public bool AllowExePathFromRequests;
}
