namespace HexKnockout.Framework.Server;

/// <summary>The launch option names; the spawner writes the same names onto its children's command lines.</summary>
public sealed class OrvArgNames
{
    public string StartMaster => "-orvStartMaster";

    public string MasterPort => "-orvMasterPort";

    public string MasterIp => "-orvMasterIp";

    public string MachineIp => "-orvMachineIp";

    public string DestroyUi => "-orvDestroyUi";

    public string SpawnId => "-orvSpawnId";

    public string AssignedPort => "-orvAssignedPort";

    public string SpawnCode => "-orvSpawnCode";

    public string ExecutablePath => "-orvExe";

    public string DontSpawnInBatchmode => "-orvDontSpawnInBatchmode";

    public string MaxProcesses => "-orvMaxProcesses";

    public string LoadScene => "-orvLoadScene";

    public string DbConnectionString => "-orvDbConnectionString";

    public string LobbyId => "-orvLobbyId";

    public string WebGl => "-orvWebgl";

    /// <summary>Has no parsed property; tested with <see cref="OrvArgs.IsProvided"/>.</summary>
    public string StartSpawner => "-orvStartSpawner";
}
