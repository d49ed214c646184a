using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>
/// The master's register of spawners and spawn tasks. A request for a game server picks a
/// spawner by region and free slots and queues a task on it; every <see cref="QueueUpdateFrequency"/>
/// seconds each spawner is sent its next request. The started process registers against the task
/// with its one-time code and later finalizes it. Its settings come from the "SpawnersModule"
/// section of the deployment's configuration.
/// </summary>
public partial class SpawnersModule : ServerModuleBehaviour
{
    // Done tasks are looked at this often; one goes between its retention and this much later.
    private static readonly WaitForSeconds _taskSweepInterval = new(10f);

    /// <summary>
    /// Minimum permission level a peer needs to register a spawner. A spawner is sent players'
    /// games and names the address they connect to, so only holders of a permission key may.
    /// </summary>
    public int CreateSpawnerPermissionLevel = 1;

    /// <summary>The most processes a spawner may claim; a larger claim is cut to this. 0 or less cuts nothing.</summary>
    public int MaxProcessesPerSpawner = 64;

    /// <summary>Wrong spawn codes a connection may present before it is closed; 0 or less never closes it.</summary>
    public int MaxWrongSpawnCodes = 3;

    /// <summary>Game servers a user may have asked for that are still running or starting; 0 or less is no limit.</summary>
    public int MaxRunningGamesPerUser = 2;

    public LogLevel LogLevel = LogLevel.Warn;

    /// <summary>Seconds between two sends of each spawner's queue.</summary>
    public float QueueUpdateFrequency = 0.1f;

    /// <summary>Whether clients may ask for game servers themselves.</summary>
    public bool EnableClientSpawnRequests = true;

    /// <summary>
    /// Seconds a task is kept after it ended (finalized, aborted or killed), so its requester can
    /// still fetch the finalization data; afterwards it is forgotten and its memory freed.
    /// </summary>
    public float DoneTaskRetentionSeconds = 600f;

    private int _spawnerId;
    private int _spawnTaskId;

    public event Action<RegisteredSpawner>? SpawnerRegistered;

    public event Action<RegisteredSpawner>? SpawnerDestroyed;

    public event Action<SpawnTask, IPeer>? SpawnedProcessRegistered;

    /// <summary>Every registered spawner by its id.</summary>
    public Dictionary<int, RegisteredSpawner> Spawners { get; private set; } = new();

    /// <summary>
    /// Every task by its spawn id, until it has been done for <see cref="DoneTaskRetentionSeconds"/>
    /// with no process counted: a finalized task's game server runs on, and its later end has to find the task.
    /// </summary>
    public Dictionary<int, SpawnTask> SpawnTasks { get; private set; } = new();

    public VyLogger Logger { get; } = Orv.Create.Logger(nameof(SpawnersModule));

    public override void Initialize(IServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        base.Initialize(server);
        Spawners = new Dictionary<int, RegisteredSpawner>();
        SpawnTasks = new Dictionary<int, SpawnTask>();
        server.SetHandler(OrvOpCodes.RegisterSpawner, HandlerRegisterSpawner);
        server.SetHandler(OrvOpCodes.ClientsSpawnRequest, HandleClientsSpawnRequest);
        server.SetHandler(OrvOpCodes.RegisterSpawnedProcess, HandleRegisterSpawnedProcess);
        server.SetHandler(OrvOpCodes.CompleteSpawnProcess, HandleCompleteSpawnProcess);
        server.SetHandler(OrvOpCodes.ProcessStarted, HandleProcessStarted);
        server.SetHandler(OrvOpCodes.ProcessKilled, HandleProcessKilled);
        server.SetHandler(OrvOpCodes.AbortSpawnRequest, HandleAbortSpawnRequest);
        server.SetHandler(OrvOpCodes.GetSpawnFinalizationData, HandleGetCompletionData);
        server.SetHandler(OrvOpCodes.UpdateSpawnerProcessesCount, HandleSpawnedProcessesCount);
        StartCoroutine(StartQueueUpdater());
        StartCoroutine(ForgetDoneTasks());
    }

    /// <summary>Registers a spawner for <paramref name="peer"/> under the next id; it goes when the peer disconnects.</summary>
    public virtual RegisteredSpawner CreateSpawner(IPeer peer, SpawnerOptions options)
    {
        ArgumentNullException.ThrowIfNull(peer);
        ArgumentNullException.ThrowIfNull(options);
        if (MaxProcessesPerSpawner > 0 && options.MaxProcesses > MaxProcessesPerSpawner)
        {
            Logger.Warn($"Peer {peer.Id} claimed {options.MaxProcesses} processes for its spawner; taking {MaxProcessesPerSpawner}");
            options.MaxProcesses = MaxProcessesPerSpawner;
        }

        var spawner = new RegisteredSpawner(_spawnerId++, peer, options, this);

        if (peer.GetProperty(OrvPropCodes.RegisteredSpawners) is not Dictionary<int, RegisteredSpawner> peerSpawners)
        {
            peerSpawners = new Dictionary<int, RegisteredSpawner>();
            peer.SetProperty(OrvPropCodes.RegisteredSpawners, peerSpawners);
            peer.Disconnected += OnRegisteredPeerDisconnect;
        }

        peerSpawners[spawner.SpawnerId] = spawner;
        Spawners[spawner.SpawnerId] = spawner;
        Logger.Info($"Spawner {spawner.SpawnerId} registered by peer {peer.Id}: {options}");
        SafeEvents.Raise(SpawnerRegistered, spawner, "A spawner-registered handler");
        return spawner;
    }

    public SpawnTask? Spawn(Dictionary<string, string> properties) => Spawn(properties, string.Empty, string.Empty);

    public SpawnTask? Spawn(Dictionary<string, string> properties, string region) => Spawn(properties, region, string.Empty);

    /// <summary>Queues a task on the spawner of <paramref name="region"/> with the most free slots; null when none can take it.</summary>
    public virtual SpawnTask? Spawn(Dictionary<string, string> properties, string region, string customArgs)
    {
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(region);
        var candidates = GetFilteredSpawners(properties, region).ToList();
        if (candidates.Count == 0)
        {
            Logger.Warn("No spawner was returned after filtering. " + (region.Length > 0 ? "Region: " + region : string.Empty));
            return null;
        }

        // Ties keep the order of registration, which the ids follow.
        var spawner = candidates
            .OrderByDescending(candidate => candidate.CalculateFreeSlotsCount())
            .ThenBy(candidate => candidate.SpawnerId)
            .FirstOrDefault(candidate => candidate.CanSpawnAnotherProcess());
        return spawner == null ? null : Spawn(properties, customArgs, spawner);
    }

    /// <summary>Creates a task and queues it on <paramref name="spawner"/>.</summary>
    public virtual SpawnTask Spawn(Dictionary<string, string> properties, string customArgs, RegisteredSpawner spawner)
    {
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(customArgs);
        ArgumentNullException.ThrowIfNull(spawner);
        var task = new SpawnTask(_spawnTaskId++, spawner, properties, customArgs);
        SpawnTasks[task.SpawnId] = task;
        spawner.AddTaskToQueue(task);
        task.Status = SpawnStatus.InQueue;
        Logger.Debug("Spawner was found, and spawn task created: " + task);
        return task;
    }

    /// <summary>The spawners a request may go to; by default those of the region, the properties are not used.</summary>
    public virtual IEnumerable<RegisteredSpawner> GetFilteredSpawners(Dictionary<string, string> properties, string region) =>
        GetSpawners(region);

    public virtual IEnumerable<RegisteredSpawner> GetSpawners() => Spawners.Values;

    /// <summary>Every spawner when <paramref name="region"/> is empty, else those of exactly that region.</summary>
    public virtual IEnumerable<RegisteredSpawner> GetSpawners(string region) =>
        string.IsNullOrEmpty(region) ? GetSpawners() : GetSpawnersInRegion(region);

    public virtual IEnumerable<RegisteredSpawner> GetSpawnersInRegion(string region) =>
        Spawners.Values.Where(spawner => spawner.Options.Region == region);

    public virtual bool HasCreationPermissions(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var level = peer.GetExtension<PeerSecurityExtension>()?.PermissionLevel ?? 0;
        return level >= CreateSpawnerPermissionLevel;
    }

    /// <summary>
    /// Whether the client may ask for a game server: when client requests are enabled and it has
    /// logged in (a guest will do), so that every game server running is owed to a user.
    /// </summary>
    public virtual bool CanClientSpawn(IPeer peer, ClientsSpawnRequestPacket request)
    {
        ArgumentNullException.ThrowIfNull(peer);
        return EnableClientSpawnRequests && !string.IsNullOrEmpty(peer.GetExtension<IUserExtension>()?.Username);
    }

    /// <summary>
    /// Forgets the spawner. Tasks that never got a process are ended as killed, so nobody waits on
    /// them; so are those whose process it still counted, since a spawner takes its game servers
    /// with it and its reports of their ends cannot arrive any more.
    /// </summary>
    public void DestroySpawner(RegisteredSpawner spawner)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        if (spawner.Peer.GetProperty(OrvPropCodes.RegisteredSpawners) is Dictionary<int, RegisteredSpawner> peerSpawners)
            peerSpawners.Remove(spawner.SpawnerId);
        Spawners.Remove(spawner.SpawnerId);
        foreach (var task in spawner.TakeUnstartedTasks())
            task.EndAsKilled();
        foreach (var task in SpawnTasks.Values.Where(task => ReferenceEquals(task.Spawner, spawner) && task.IsCountedAsRunning).ToList())
        {
            task.IsCountedAsRunning = false;
            task.EndAsKilled();
        }

        spawner.ProcessesRunning = 0;
        Logger.Info($"Spawner {spawner.SpawnerId} destroyed");
        SafeEvents.Raise(SpawnerDestroyed, spawner, "A spawner-destroyed handler");
    }

    protected override void Awake()
    {
        base.Awake();
        OrvSettings.Apply(this);
        Logger.LogLevel = LogLevel;
    }

    protected virtual IEnumerator StartQueueUpdater()
    {
        Logger.Debug($"Sending queued spawn requests every {QueueUpdateFrequency} s");
        while (true)
        {
            yield return new WaitForSeconds(QueueUpdateFrequency);
            foreach (var spawner in Spawners.Values.ToList())
            {
                try
                {
                    spawner.UpdateQueue();
                }
                catch (Exception ex)
                {
                    Logger.Error(ex);
                }
            }
        }
    }

    private IEnumerator ForgetDoneTasks()
    {
        Logger.Debug($"Forgetting spawn tasks {DoneTaskRetentionSeconds} s after they ended");
        while (true)
        {
            yield return _taskSweepInterval;
            var now = Time.TimeSinceStart;
            var expired = SpawnTasks.Values
                .Where(task => task.IsDone && !task.IsCountedAsRunning && now - task.EndedAt >= DoneTaskRetentionSeconds)
                .ToList();
            foreach (var task in expired)
                SpawnTasks.Remove(task.SpawnId);
            if (expired.Count > 0)
                Logger.Debug($"Forgot {expired.Count} spawn tasks that ended {DoneTaskRetentionSeconds} s ago or earlier");
        }
    }

    private void OnRegisteredPeerDisconnect(IPeer peer)
    {
        peer.Disconnected -= OnRegisteredPeerDisconnect;
        if (peer.GetProperty(OrvPropCodes.RegisteredSpawners) is not Dictionary<int, RegisteredSpawner> peerSpawners)
            return;
        foreach (var spawner in peerSpawners.Values.ToList())
            DestroySpawner(spawner);
    }
}
