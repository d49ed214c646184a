using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>
/// One request for a game server, from its creation on the master through the spawner's process
/// start to the started process's registration and finalization.
/// </summary>
public class SpawnTask
{
    private readonly List<Action<SpawnTask>> _whenDoneCallbacks = new();
    private SpawnStatus _status = SpawnStatus.None;

    public SpawnTask(int spawnId, RegisteredSpawner spawner, Dictionary<string, string> properties, string customArgs)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(customArgs);
        SpawnId = spawnId;
        Spawner = spawner;
        Properties = properties;
        CustomArgs = customArgs;
        UniqueCode = Orv.Helper.CreateRandomString(6);
    }

    /// <summary>Raised with the new status each time it is set.</summary>
    public event Action<SpawnStatus>? StatusChanged;

    public int SpawnId { get; }

    public RegisteredSpawner Spawner { get; }

    /// <summary>Handed to the started process when it registers.</summary>
    public Dictionary<string, string> Properties { get; }

    /// <summary>Appended to the process's launch arguments.</summary>
    public string CustomArgs { get; }

    /// <summary>The one-time code the started process must present.</summary>
    public string UniqueCode { get; }

    public SpawnFinalizationPacket? FinalizationPacket { get; set; }

    /// <summary>The started process's master connection, set when it registers.</summary>
    public IPeer? RegisteredPeer { get; set; }

    /// <summary>The client that asked for the task, when a client did.</summary>
    public IPeer? Requester { get; set; }

    /// <summary>Callbacks run once when the task is next done.</summary>
    public IReadOnlyList<Action<SpawnTask>> WhenDoneCallbacks => _whenDoneCallbacks;

    /// <summary>
    /// Storing the status raises <see cref="StatusChanged"/>; a done status then runs every
    /// <see cref="WhenDone"/> callback once and empties the list.
    /// </summary>
    public SpawnStatus Status
    {
        get => _status;
        set
        {
            _status = value;
            if (IsDone)
                EndedAt = Time.TimeSinceStart;
            SafeEvents.Raise(StatusChanged, value, "A spawn-status handler");
            if (!IsDone || _whenDoneCallbacks.Count == 0)
                return;
            var callbacks = _whenDoneCallbacks.ToArray();
            _whenDoneCallbacks.Clear();
            foreach (var callback in callbacks)
                SafeEvents.Raise(callback, this, "A spawn-task done callback");
        }
    }

    public bool IsAborted => _status < SpawnStatus.None;

    public bool IsProcessStarted => _status > SpawnStatus.StartingProcess;

    public bool IsDoneStartingProcess => IsAborted || IsProcessStarted;

    public bool IsDone => _status == SpawnStatus.Finalized || IsAborted;

    /// <summary>Game time at which the task last became done; the module forgets it a while after.</summary>
    internal float EndedAt { get; private set; }

    /// <summary>Whether the spawner's running count includes this task's process, so it is taken off once.</summary>
    internal bool IsCountedAsRunning { get; set; }

    /// <summary>Adds a callback for when the task is done and returns the task.</summary>
    public SpawnTask WhenDone(Action<SpawnTask> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _whenDoneCallbacks.Add(callback);
        return this;
    }

    /// <summary>
    /// Moves the task to <see cref="SpawnStatus.Aborting"/> and asks its spawner to kill the
    /// process; the answer makes it <see cref="SpawnStatus.Aborted"/>. A finalized task or one
    /// already ended without a game server stays as it is.
    /// </summary>
    public void Abort()
    {
        if (_status >= SpawnStatus.Finalized || IsAborted)
            return;
        Status = SpawnStatus.Aborting;
        Spawner.SendKillRequest(SpawnId, (status, _) =>
        {
            Status = SpawnStatus.Aborted;
            if (status != ResponseStatus.Success)
                Spawner.Module.Logger.Warn("Spawned Process might not have been killed");
        });
    }

    public override string ToString() => $"[SpawnTask: id - {SpawnId}]";
}
