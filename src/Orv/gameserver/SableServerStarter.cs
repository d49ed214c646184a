using HexKnockout.Engine;
using HexKnockout.Engine.Networking;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.GameServer;

/// <summary>
/// Makes a process started by a spawner a game server: once connected to the master it registers
/// against its spawn task and starts the engine server on the assigned port, which sets off the
/// game room's registration.
/// </summary>
public class SableServerStarter : Behaviour
{
    private IClientSocket? _connection;

    public bool WarnIfNoConnectionObject = true;

    public LogLevel LogLevel = LogLevel.Info;

    /// <summary>The scene's network manager; looked up in the scene when not set.</summary>
    public NetworkManager? NetworkManager;

    public bool AutoStartSpawned = true;

    public VyLogger Logger { get; } = Orv.Create.Logger(nameof(SableServerStarter));

    /// <summary>The master connection; the process's own by default.</summary>
    public virtual IClientSocket GetConnection() => Orv.Connection;

    protected override void Awake()
    {
        Logger.LogLevel = LogLevel;
        NetworkManager ??= SableGameRoom.FindNetworkManager();
        _connection = GetConnection();
        _connection.AddConnectionListener(OnConnectedToMaster, true);
        if (WarnIfNoConnectionObject && ConnectionToMaster.Instance == null)
            Logger.Warn("No connection object was found in the scene. Ignore the warning, if you're connecting to server manually.");
    }

    protected override void OnDestroy() => _connection?.RemoveConnectionListener(OnConnectedToMaster);

    protected virtual void OnConnectedToMaster()
    {
        _connection?.RemoveConnectionListener(OnConnectedToMaster);
        if (AutoStartSpawned && Orv.Server.Spawners.IsSpawnedProccess)
            StartSpawned();
    }

    /// <summary>Claims the spawn task named by the launch options, then listens on the assigned port.</summary>
    protected virtual void StartSpawned()
    {
        var args = Orv.Args;
        Orv.Server.Spawners.RegisterSpawnedProcess(args.SpawnId, args.SpawnCode ?? string.Empty, (task, error) =>
        {
            if (task == null)
            {
                // No server starts; the terminator ends the process once the registration time is up.
                Logger.Error("Failed to register a spawned process: " + error);
                return;
            }

            SableGameRoom.SpawnTaskController = task;
            var manager = NetworkManager!;
            manager.NetworkPort = args.AssignedPort;
            manager.StartServer();
        }, GetConnection());
    }
}
