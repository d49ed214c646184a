using System.Diagnostics;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>
/// One registered spawner in the spawner process: answers the master's spawn and kill requests,
/// by default by starting and killing game-server processes of this program.
/// </summary>
public partial class SpawnerController
{
    // Shared with the launch threads: they add and remove their process, the main thread looks
    // processes up to kill them. Every access holds the lock; processes are killed outside it.
    private static readonly object _processLock = new();
    private static readonly Dictionary<int, Process> _processes = new();

    private readonly OrvSpawnersServer _server;
    private SpawnRequestHandler? _spawnRequestHandler;
    private KillRequestHandler? _killRequestHandler;

    internal SpawnerController(OrvSpawnersServer server, int spawnerId, IClientSocket connection, SpawnerOptions options)
    {
        _server = server;
        SpawnerId = spawnerId;
        Connection = connection;
        Options = options;
        DefaultSpawnerSettings = new DefaultSpawnerConfig
        {
            MachineIp = options.MachineIp,
            MasterIp = connection.ConnectionIp,
            MasterPort = connection.ConnectionPort,
            SpawnInBatchmode = Orv.Args.IsProvided("-batchmode"),
        };

        // Class-wide handlers: each request names its spawner, which may be another controller
        // on the same connection.
        connection.SetHandler(OrvOpCodes.SpawnRequest, HandleSpawnRequest);
        connection.SetHandler(OrvOpCodes.KillSpawnedProcess, HandleKillRequest);
    }

    /// <summary>The spawner controllers' logger; its level is set by the spawner component.</summary>
    public static VyLogger Logger { get; } = Orv.Create.Logger(nameof(SpawnerController), LogLevel.Warn);

    public IClientSocket Connection { get; }

    public int SpawnerId { get; }

    public SpawnerOptions Options { get; }

    public DefaultSpawnerConfig DefaultSpawnerSettings { get; }

    public DefaultSpawnerConfig Settings => DefaultSpawnerSettings;

    /// <summary>Spawn ids of the processes started by the default handler that are still running.</summary>
    public static IReadOnlyList<int> RunningSpawnIds
    {
        get
        {
            lock (_processLock)
                return _processes.Keys.ToList();
        }
    }

    /// <summary>Replaces the default spawn handler; the replacement answers the request itself.</summary>
    public void SetSpawnRequestHandler(SpawnRequestHandler handler) =>
        _spawnRequestHandler = handler ?? throw new ArgumentNullException(nameof(handler));

    public void SetKillRequestHandler(KillRequestHandler handler) =>
        _killRequestHandler = handler ?? throw new ArgumentNullException(nameof(handler));

    public void NotifyProcessStarted(int spawnId, int processId, string cmdArgs) =>
        _server.NotifyProcessStarted(spawnId, processId, cmdArgs, Connection);

    public void NotifyProcessKilled(int spawnId) => _server.NotifyProcessKilled(spawnId, Connection);

    public void UpdateProcessesCount(int count) => _server.UpdateProcessesCount(SpawnerId, count, Connection);

    /// <summary>Kills every process the default handler started, for when the spawner quits.</summary>
    public static void KillProcessesSpawnedWithDefaultHandler()
    {
        List<Process> running;
        lock (_processLock)
            running = _processes.Values.ToList();
        foreach (var process in running)
            Kill(process);
    }

    /// <summary>Kills the process started for <paramref name="spawnId"/>; nothing when none runs.</summary>
    public static void DefaultKillRequestHandler(int spawnId)
    {
        Logger.Debug("Default kill request handler started handling a request to kill a process");
        Process? process;
        lock (_processLock)
            _processes.Remove(spawnId, out process);
        if (process != null)
            Kill(process);
    }

    private static void HandleSpawnRequest(IIncommingMessage message)
    {
        var packet = message.Deserialize(new SpawnRequestPacket());
        var controller = OrvSpawnersServer.FindLocalSpawner(packet.SpawnerId);
        if (controller == null)
        {
            if (message.IsExpectingResponse)
                message.Respond("Couldn't find a spawn controller", ResponseStatus.NotHandled);
            return;
        }

        if (controller._spawnRequestHandler != null)
            controller._spawnRequestHandler(packet, message);
        else
            DefaultSpawnRequestHandler(controller, packet, message);
    }

    private static void HandleKillRequest(IIncommingMessage message)
    {
        var packet = message.Deserialize(new KillSpawnedProcessPacket());
        var controller = OrvSpawnersServer.FindLocalSpawner(packet.SpawnerId);
        if (controller == null)
        {
            if (message.IsExpectingResponse)
                message.Respond("Couldn't find a spawn controller", ResponseStatus.NotHandled);
            return;
        }

        if (controller._killRequestHandler != null)
            controller._killRequestHandler(packet.SpawnId);
        else
            DefaultKillRequestHandler(packet.SpawnId);
        if (message.IsExpectingResponse)
            message.Respond(ResponseStatus.Success);
    }

    private static void Kill(Process process)
    {
        try
        {
            // A game server may have started processes of its own; none may outlive it. Killing a
            // tree reports the members it could not kill together, as an AggregateException.
            process.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception
            or NotSupportedException or AggregateException)
        {
            Logger.Error("Got error while killing a spawned process");
            Logger.Error(ex);
        }
    }
}
