using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>
/// The scene component that makes this process a spawner: once connected to the master it
/// registers (when started with "-orvStartSpawner") and launches game servers on request; when the
/// application quits it kills them. Its settings come from the "SpawnerBehaviour" section of the
/// deployment's configuration; launch options win over them.
/// </summary>
public class SpawnerBehaviour : Behaviour
{
    public LogLevel LogLevel = LogLevel.Info;

    /// <summary>Level of the class-wide spawner-controller logger.</summary>
    public LogLevel SpawnControllerLogLevel = LogLevel.Warn;

    /// <summary>Machine address used when "-orvMachineIp" is absent.</summary>
    public string DefaultMachineIp = "127.0.0.1";

    /// <summary>Executable used when "-orvExe" is absent; empty means this program.</summary>
    public string DefaultExePath = string.Empty;

    /// <summary>Start game servers in batch mode unless "-orvDontSpawnInBatchmode" is given.</summary>
    public bool DefaultSpawnInBatchmode;

    /// <summary>Process limit registered with the master unless "-orvMaxProcesses" is given.</summary>
    public int MaxSpawnedProcesses = 5;

    /// <summary>Pass "-orvWebgl" unless the launch option decides.</summary>
    public bool SpawnWebglServers;

    /// <summary>Keep this component across scene changes once started.</summary>
    public bool DontDestroyIfStarted = true;

    public bool KillProcessesWhenSpawnerQuits = true;

    /// <summary>Start without the launch option when running inside the editor.</summary>
    public bool AutoStartInEditor = true;

    public bool OverrideExePathInEditor = true;

    public string ExePathFromEditor = "C:/Please set your own path";

    /// <summary>Start the executable a spawn request names; off, since anyone who reaches the master could name one.</summary>
    public bool AllowExePathFromRequests;

    private IClientSocket? _connection;

    public VyLogger Logger { get; } = Orv.Create.Logger(nameof(SpawnerBehaviour));

    public bool IsSpawnerStarted { get; private set; }

    /// <summary>The controller the master's registration answer made; null until then.</summary>
    public SpawnerController? SpawnerController { get; private set; }

    /// <summary>The master connection to register over; the process's own by default.</summary>
    public virtual IClientSocket GetConnection() => Orv.Connection;

    /// <summary>Registers this process as a spawner with the master, once.</summary>
    public virtual void StartSpawner()
    {
        if (IsSpawnerStarted)
            return;
        if (DontDestroyIfStarted)
        {
            Transform.SetParent(null);
            GameObject.DontDestroyOnLoad(GameObject);
        }

        IsSpawnerStarted = true;
        var args = Orv.Args;
        var options = new SpawnerOptions
        {
            MaxProcesses = args.IsProvided(args.Names.MaxProcesses) ? args.MaxProcesses : MaxSpawnedProcesses,
        };
        if (Orv.Runtime.IsEditor && OverrideExePathInEditor)
            DefaultExePath = ExePathFromEditor;

        Logger.Info("Registering as a spawner with options: \n" + options);
        Orv.Server.Spawners.RegisterSpawner(options, OnRegistered, GetConnection());
    }

    /// <summary>Runs the default spawn handler with this component's controller.</summary>
    public virtual void HandleSpawnRequest(SpawnRequestPacket packet, IIncommingMessage message) =>
        SpawnerController.DefaultSpawnRequestHandler(SpawnerController!, packet, message);

    public void HandleKillRequest(int spawnId) => SpawnerController.DefaultKillRequestHandler(spawnId);

    protected override void Awake()
    {
        OrvSettings.Apply(this);
        Application.Quitting += OnApplicationQuit;
    }

    protected override void Start()
    {
        Logger.LogLevel = LogLevel;
        SpawnerController.Logger.LogLevel = SpawnControllerLogLevel;
        _connection = GetConnection();
        _connection.AddConnectionListener(OnConnectedToMaster, true);
    }

    protected override void OnDestroy()
    {
        Application.Quitting -= OnApplicationQuit;
        _connection?.RemoveConnectionListener(OnConnectedToMaster);
    }

    private void OnConnectedToMaster()
    {
        if (Orv.Args.IsProvided(Orv.Args.Names.StartSpawner) || (AutoStartInEditor && Orv.Runtime.IsEditor))
            StartSpawner();
    }

    private void OnRegistered(SpawnerController? controller, string? error)
    {
        if (controller == null)
        {
            Logger.Error("Failed to create spawner: " + error);
            return;
        }

        SpawnerController = controller;
        var args = Orv.Args;
        var settings = controller.Settings;
        settings.AddWebGlFlag = args.IsProvided(args.Names.WebGl) || SpawnWebglServers;
        if (DefaultSpawnInBatchmode && !args.IsProvided(args.Names.DontSpawnInBatchmode))
            settings.SpawnInBatchmode = true;
        settings.ExecutablePath = args.ExecutablePath ?? DefaultExePath;
        settings.MachineIp = args.MachineIp ?? DefaultMachineIp;
        settings.AllowExePathFromRequests = AllowExePathFromRequests;
        controller.SetSpawnRequestHandler(HandleSpawnRequest);
        controller.SetKillRequestHandler(HandleKillRequest);
        Logger.Info("Spawner successfully created. Id: " + controller.SpawnerId);
    }

    private void OnApplicationQuit()
    {
        if (!KillProcessesWhenSpawnerQuits)
            return;
        var running = SpawnerController.RunningSpawnIds.Count;
        if (running > 0)
            Logger.Info($"Killing the {running} game servers this spawner started");
        SpawnerController.KillProcessesSpawnedWithDefaultHandler();
    }
}
