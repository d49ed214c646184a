using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>
/// The master's record of one spawner: its options, the tasks waiting to be sent to it and the
/// ones whose request it is handling.
/// </summary>
public class RegisteredSpawner
{
    /// <summary>The most tasks one spawner may be starting at once.</summary>
    public const int MaxConcurrentRequests = 8;

    private readonly Queue<SpawnTask> _queue = new();
    private readonly HashSet<SpawnTask> _beingSpawned = new();
    private int _processesRunning;

    public RegisteredSpawner(int spawnerId, IPeer peer, SpawnerOptions options, SpawnersModule module)
    {
        ArgumentNullException.ThrowIfNull(peer);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(module);
        SpawnerId = spawnerId;
        Peer = peer;
        Options = options;
        Module = module;
    }

    public int SpawnerId { get; }

    /// <summary>The spawner's connection to the master.</summary>
    public IPeer Peer { get; }

    public SpawnerOptions Options { get; }

    public SpawnersModule Module { get; }

    /// <summary>Processes the spawner reported running; a reported count below zero counts as none.</summary>
    public int ProcessesRunning
    {
        get => _processesRunning;
        internal set => _processesRunning = Math.Max(0, value);
    }

    public int QueuedTasks => _queue.Count;

    /// <summary>Tasks whose spawn request was sent and that were not seen done starting yet.</summary>
    public int TasksBeingSpawned => _beingSpawned.Count;

    /// <summary>
    /// Tasks whose request is at the spawner and whose process has not been reported yet. They
    /// hold a place from the moment the request is sent, or the spawner's limit could be passed
    /// while its answers are on their way.
    /// </summary>
    public int TasksStarting => _beingSpawned.Count(task => !task.IsDoneStartingProcess);

    /// <summary>Places left; negative when <see cref="SpawnerOptions.MaxProcesses"/> is 0 (no limit).</summary>
    public int CalculateFreeSlotsCount() => Options.MaxProcesses - _queue.Count - TasksStarting - ProcessesRunning;

    public bool CanSpawnAnotherProcess() =>
        Options.MaxProcesses == 0 || ProcessesRunning + TasksStarting + _queue.Count < Options.MaxProcesses;

    public void AddTaskToQueue(SpawnTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _queue.Enqueue(task);
    }

    /// <summary>Sends the next queued task's request, unless the spawner is busy with too many already.</summary>
    public void UpdateQueue()
    {
        if (!Peer.IsConnected || _queue.Count == 0)
            return;

        if (_beingSpawned.Count >= MaxConcurrentRequests)
        {
            _beingSpawned.RemoveWhere(task => task.IsDoneStartingProcess);
            if (_beingSpawned.Count >= MaxConcurrentRequests)
                return;
        }

        // A task aborted while it waited needs no process.
        SpawnTask? task = null;
        while (_queue.Count > 0 && (task = _queue.Dequeue()).IsAborted)
            task = null;
        if (task == null)
            return;

        _beingSpawned.Add(task);
        if (task.Status < SpawnStatus.StartingProcess)
            task.Status = SpawnStatus.StartingProcess;
        var packet = new SpawnRequestPacket
        {
            SpawnerId = SpawnerId,
            SpawnId = task.SpawnId,
            SpawnCode = task.UniqueCode,
            CustomArgs = task.CustomArgs,
            OverrideExePath = string.Empty,
            Properties = task.Properties,
        };
        Peer.SendMessage(MessageHelper.Create(OrvOpCodes.SpawnRequest, packet), (status, answer) =>
        {
            if (status == ResponseStatus.Success)
                return;

            // A refused (or unanswered) request started no process: there is nothing to kill.
            task.EndWithoutProcess();
            Module.Logger.Error("Spawn request was not handled. Status: " + status + " | "
                + (answer?.AsString("Unknown Error") ?? "Unknown Error"));
        });
    }

    /// <summary>Asks the spawner to kill the process of a task; the callback gets its answer.</summary>
    public void SendKillRequest(int spawnId, ResponseCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var packet = new KillSpawnedProcessPacket { SpawnerId = SpawnerId, SpawnId = spawnId };
        Peer.SendMessage(MessageHelper.Create(OrvOpCodes.KillSpawnedProcess, packet), callback);
    }

    /// <summary>Takes every task that has not started a process off the spawner, for when it goes away.</summary>
    internal List<SpawnTask> TakeUnstartedTasks()
    {
        var tasks = _queue.Concat(_beingSpawned).Where(task => !task.IsDoneStartingProcess).ToList();
        _queue.Clear();
        _beingSpawned.Clear();
        return tasks;
    }
}
