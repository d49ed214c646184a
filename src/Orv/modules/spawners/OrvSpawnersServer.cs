using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>
/// The spawner's and the spawned process's side of spawning: registers spawners with the master
/// and reports their processes, hands out game-server ports, and registers and finalizes the spawn
/// task of a process a spawner started. Its settings come from the "OrvSpawnersServer" section of
/// the deployment's configuration.
/// </summary>
public partial class OrvSpawnersServer : OrvBaseClient
{
    private const string NotConnected = "Not connected";
    private const string UnknownError = "Unknown Error";

    // Shared by every instance: the master's requests name a spawner id only, and the handler
    // that receives one must find that spawner's controller whichever object registered it.
    private static readonly Dictionary<int, SpawnerController> _locallyCreatedSpawners = new();

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(OrvSpawnersServer));

    private readonly Queue<int> _freePorts = new();
    private int _lastPortTaken = -1;

    static OrvSpawnersServer()
    {
        EngineLoop.Resetting += _locallyCreatedSpawners.Clear;
    }

    public OrvSpawnersServer(IClientSocket connection)
        : base(connection)
    {
        OrvSettings.Apply(this);
    }

    public event Action<SpawnerController>? SpawnerRegistered;

    /// <summary>The first port handed to a game server.</summary>
    public int PortsStartFrom { get; set; } = 1500;

    /// <summary>True when a spawner started this process.</summary>
    public bool IsSpawnedProccess => Orv.Args.IsProvided(Orv.Args.Names.SpawnCode);

    public void RegisterSpawner(SpawnerOptions options, RegisterSpawnerCallback callback) =>
        RegisterSpawner(options, callback, Connection);

    /// <summary>
    /// Registers a spawner with the master, presenting this process's permission key first; its
    /// controller answers the master's requests on <paramref name="connection"/>.
    /// </summary>
    public void RegisterSpawner(SpawnerOptions options, RegisterSpawnerCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(null, NotConnected);
            return;
        }

        ServerPermissionKey.PresentOn(connection);
        connection.SendMessage(OrvOpCodes.RegisterSpawner, options, AnswerReader.Read(
            answer => answer.AsInt(),
            spawnerId =>
            {
                var controller = new SpawnerController(this, spawnerId, connection, options);
                _locallyCreatedSpawners[spawnerId] = controller;
                callback(controller, null);
                SafeEvents.Raise(SpawnerRegistered, controller, "A spawner-registered handler");
            },
            error => callback(null, error),
            UnknownError,
            _logger));
    }

    public void NotifyProcessStarted(int spawnId, int processId, string cmdArgs) =>
        NotifyProcessStarted(spawnId, processId, cmdArgs, Connection);

    public void NotifyProcessStarted(int spawnId, int processId, string cmdArgs, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(cmdArgs);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
            return;
        connection.SendMessage(OrvOpCodes.ProcessStarted,
            new SpawnedProcessStartedPacket { SpawnId = spawnId, ProcessId = processId, CmdArgs = cmdArgs });
    }

    public void NotifyProcessKilled(int spawnId) => NotifyProcessKilled(spawnId, Connection);

    public void NotifyProcessKilled(int spawnId, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (connection.IsConnected)
            connection.SendMessage(OrvOpCodes.ProcessKilled, spawnId);
    }

    public void UpdateProcessesCount(int spawnerId, int count) => UpdateProcessesCount(spawnerId, count, Connection);

    public void UpdateProcessesCount(int spawnerId, int count, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (connection.IsConnected)
            connection.SendMessage(OrvOpCodes.UpdateSpawnerProcessesCount, new IntPairPacket { A = spawnerId, B = count });
    }

    /// <summary>The controller of a spawner this process registered, or null.</summary>
    public SpawnerController? GetController(int spawnerId) => FindLocalSpawner(spawnerId);

    public IReadOnlyCollection<SpawnerController> GetLocallyCreatedSpawners() => _locallyCreatedSpawners.Values;

    /// <summary>The oldest released port, else the next one from <see cref="PortsStartFrom"/> up; not checked against the machine.</summary>
    public int GetAvailablePort()
    {
        if (_freePorts.TryDequeue(out var port))
            return port;
        if (_lastPortTaken < 0)
            _lastPortTaken = PortsStartFrom;
        return _lastPortTaken++;
    }

    public void ReleasePort(int port) => _freePorts.Enqueue(port);

    internal static SpawnerController? FindLocalSpawner(int spawnerId) => _locallyCreatedSpawners.GetValueOrDefault(spawnerId);

}
