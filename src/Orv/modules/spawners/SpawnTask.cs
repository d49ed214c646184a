using System.Security.Cryptography;
using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>
/// One request for a game server, from its creation on the master through the spawner's process
/// start to the started process's registration and finalization.
/// </summary>
public class SpawnTask
{
    /// <summary>Random bytes in a spawn code: 128 bits, written as 32 lowercase hexadecimal digits.</summary>
    public const int UniqueCodeBytes = 16;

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
        // Six hexadecimal digits could be guessed in minutes over one connection, and a guessed code
        // lets its finder register in place of the real game server.
        UniqueCode = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(UniqueCodeBytes));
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

    /// <summary>The user name the requester had logged in with, which counts the games it runs; null when no client asked.</summary>
    public string? RequesterUsername { get; set; }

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

    /// <summary>Killed or aborted: the task has had its last status, later reports change nothing.</summary>
    public bool IsEnded => _status is SpawnStatus.Killed or SpawnStatus.Aborted;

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
    /// process; the answer makes it <see cref="SpawnStatus.Aborted"/>. A task whose request was
    /// never sent has no process to kill and is aborted at once. A finalized task or one already
    /// ended without a game server stays as it is.
    /// </summary>
    public void Abort()
    {
        if (_status >= SpawnStatus.Finalized || IsAborted)
            return;
        if (_status <= SpawnStatus.InQueue)
        {
            Status = SpawnStatus.Aborted;
            return;
        }

        Status = SpawnStatus.Aborting;
        Spawner.SendKillRequest(SpawnId, (status, _) =>
        {
            // The process's exit report may have ended the task first; one last status is enough.
            if (_status == SpawnStatus.Aborting)
                Status = SpawnStatus.Aborted;
            if (status != ResponseStatus.Success)
                Spawner.Module.Logger.Warn("Spawned Process might not have been killed");
        });
    }

    /// <summary>
    /// Ends a task whose spawner refused to start its process: there is nothing to kill, so it
    /// is aborted at once rather than through a kill request.
    /// </summary>
    internal void EndWithoutProcess()
    {
        if (!IsEnded && _status != SpawnStatus.Finalized)
            Status = SpawnStatus.Aborted;
    }

    /// <summary>The spawner reported the process gone: the task is killed unless it already ended.</summary>
    internal void EndAsKilled()
    {
        if (!IsEnded)
            Status = SpawnStatus.Killed;
    }

    public override string ToString() => $"[SpawnTask: id - {SpawnId}]";
}
