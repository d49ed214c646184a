/*
 * Handles the network messages that take a spawn task from a client's request to its end. A
 * request queues a task on a spawner; that spawner reports its process started or killed, while
 * the process itself registers with the task's code and then finalizes it, after which the
 * requester can fetch the result. Most handlers look the task up in SpawnTasks by the id in the
 * message, and check who sent it before touching it. Range checks on Status keep a late report
 * from moving a task backwards, and IsCountedAsRunning keeps the spawner's process count in step
 * with repeated reports.
 */
using System.Security.Cryptography;
using System.Text;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Spawners;

public partial class SpawnersModule
{
    /// <summary>
    /// Every check comes before Spawn, so a refused request leaves no task behind and changes
    /// nothing on the peer.
    /// </summary>
    public virtual void HandleClientsSpawnRequest(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var request = message.Deserialize(new ClientsSpawnRequestPacket());
        var peer = message.Peer;
        if (!CanClientSpawn(peer, request))
        {
            message.Respond("Unauthorized", ResponseStatus.Unauthorized);
            return;
        }

        // The property holds only the peer's latest task. A missing one, or one whose
        // IsDoneStartingProcess is true, lets the request through, so a client may ask again while
        // its earlier game server runs.
        if (peer.GetProperty(OrvPropCodes.ClientSpawnRequest) is SpawnTask { IsDoneStartingProcess: false })
        {
            message.Respond("You already have an active request", ResponseStatus.Failed);
            return;
        }

        var username = peer.GetExtension<IUserExtension>()?.Username ?? string.Empty;
        // Tasks count from the moment they are queued until IsEnded. With the default limit of 2,
        // one queued and one running task make 2 >= 2, so a third request is refused.
        if (MaxRunningGamesPerUser > 0 && CountRunningGamesOf(username) >= MaxRunningGamesPerUser)
        {
            message.Respond("You have too many games running", ResponseStatus.Failed);
            return;
        }

        // Spawn sets InQueue before it returns, so the StatusChanged handler added below is too
        // late for that status; the requester learns of the queued task from the answer carrying
        // its id.
        var task = Spawn(request.Options ?? new Dictionary<string, string>(), request.Region, string.Empty);
        if (task == null)
        {
            message.Respond("All the servers are busy. Try again later", ResponseStatus.Failed);
            return;
        }

        task.Requester = peer;
        task.RequesterUsername = username;
        peer.SetProperty(OrvPropCodes.ClientSpawnRequest, task);
        task.StatusChanged += status =>
        {
            // The task can outlive the requester's connection, so each status change checks it
            // before sending.
            if (peer.IsConnected)
            {
                peer.SendMessage(OrvOpCodes.SpawnRequestStatusChange,
                    new SpawnStatusUpdatePacket { SpawnId = task.SpawnId, Status = status });
            }
        };
        AbortWhenRequesterLeaves(task, peer);
        message.Respond(task.SpawnId, ResponseStatus.Success);
        // A spawner with room takes the request now rather than at the next queue tick; the
        // answer went first, so the requester hears of every status after it.
        task.Spawner.UpdateQueue();
    }

    public virtual void HandleGetCompletionData(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var task = SpawnTasks.GetValueOrDefault(message.AsInt());
        if (task == null)
        {
            message.Respond("Invalid request", ResponseStatus.Failed);
            return;
        }

        // This compares connections, not usernames: the same user on a new connection is refused.
        if (!ReferenceEquals(task.Requester, message.Peer))
        {
            message.Respond("You're not the requester", ResponseStatus.Unauthorized);
            return;
        }

        // Stays null until HandleCompleteSpawnProcess stores the packet, so asking too early ends
        // here.
        if (task.FinalizationPacket == null)
        {
            message.Respond("Task has no completion data", ResponseStatus.Failed);
            return;
        }

        message.Respond(task.FinalizationPacket.FinalizationData.ToBytes(), ResponseStatus.Success);
    }

    public virtual void HandlerRegisterSpawner(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!HasCreationPermissions(message.Peer))
        {
            message.Respond("Insufficient permissions", ResponseStatus.Unauthorized);
            return;
        }

        // CreateSpawner may lower the claimed MaxProcesses before registering. The id answered
        // here is the one the spawner must send back as A in HandleSpawnedProcessesCount.
        var spawner = CreateSpawner(message.Peer, message.Deserialize(new SpawnerOptions()));
        message.Respond(spawner.SpawnerId, ResponseStatus.Success);
    }

    public virtual void HandleRegisterSpawnedProcess(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var packet = message.Deserialize(new RegisterSpawnedProcessPacket());
        var task = SpawnTasks.GetValueOrDefault(packet.SpawnId);
        if (task == null)
        {
            message.Respond("Invalid spawn task", ResponseStatus.Failed);
            Logger.Error("Process tried to register to an unknown task");
            return;
        }

        // FixedTimeEquals takes the same time wherever the bytes differ, so the delay does not
        // tell how much of a guess was right; codes of different length simply do not match.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(task.UniqueCode), Encoding.UTF8.GetBytes(packet.SpawnCode)))
        {
            message.Respond("Unauthorized", ResponseStatus.Unauthorized);
            if (WrongGuesses.HasClosed(message.Peer))
                return;
            Logger.Error("Spawned process tried to register, but failed due to mismaching unique code");
            WrongGuesses.Count(message.Peer, "spawn codes", MaxWrongSpawnCodes, Logger);
            return;
        }

        // One process per task: a second registration, even with the right code, could otherwise
        // take the task over after its game server finished and hand players another room.
        if (task.RegisteredPeer != null)
        {
            message.Respond("Unauthorized", ResponseStatus.Unauthorized);
            Logger.Error($"A process tried to register to {task}, which already has its process");
            return;
        }

        task.RegisteredPeer = message.Peer;
        // Only a task still on its way up advances. One aborted (below None) or already Finalized
        // keeps its status, though the peer is recorded either way.
        if (task.Status is >= SpawnStatus.None and <= SpawnStatus.WaitingForProcess)
            task.Status = SpawnStatus.ProcessRegistered;
        // Handlers run before the properties are serialized and the process gets its answer.
        SafeEvents.Raise(SpawnedProcessRegistered, task, message.Peer, "A spawned-process-registered handler");
        message.Respond(task.Properties.ToBytes(), ResponseStatus.Success);
    }

    public virtual void HandleCompleteSpawnProcess(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var packet = message.Deserialize(new SpawnFinalizationPacket());
        var task = SpawnTasks.GetValueOrDefault(packet.SpawnId);
        if (task == null)
        {
            message.Respond("Invalid spawn task", ResponseStatus.Failed);
            Logger.Error("Process tried to complete to an unknown task");
            return;
        }

        // RegisteredPeer is null until a process registers, so completing before registering is
        // refused here too.
        if (!ReferenceEquals(task.RegisteredPeer, message.Peer))
        {
            message.Respond("Unauthorized", ResponseStatus.Unauthorized);
            Logger.Error("Spawned process tried to complete spawn task, but it's not the same peer who registered to the task");
            return;
        }

        // Stored before the status changes, so whoever reacts to Finalized already finds the data.
        task.FinalizationPacket = packet;
        if (task.Status is >= SpawnStatus.None and <= SpawnStatus.ProcessRegistered)
            task.Status = SpawnStatus.Finalized;
        message.Respond(ResponseStatus.Success);
    }

    public virtual void HandleProcessKilled(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var task = FindTaskOfSendingSpawner(message, message.AsInt());
        if (task == null)
            return;
        task.EndAsKilled();
        // The flag makes the decrement happen once per counted process: after one start report the
        // count is up by 1, the first kill report takes it back, and a second leaves it alone.
        if (task.IsCountedAsRunning)
        {
            task.IsCountedAsRunning = false;
            task.Spawner.ProcessesRunning--;
        }
    }

    public virtual void HandleProcessStarted(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var task = FindTaskOfSendingSpawner(message, message.AsInt());
        if (task == null)
            return;
        // The process may register before its spawner's start report arrives. The task is then at
        // ProcessRegistered, outside this range, and is not pulled back to WaitingForProcess.
        if (task.Status is >= SpawnStatus.None and <= SpawnStatus.StartingProcess)
            task.Status = SpawnStatus.WaitingForProcess;
        // Counted whatever the status, because even an aborted task's process takes up a slot
        // until it is reported killed.
        if (!task.IsCountedAsRunning)
        {
            task.IsCountedAsRunning = true;
            task.Spawner.ProcessesRunning++;
        }

        // An abort that reached the spawner before its process was up killed nothing.
        if (task.IsAborted)
        {
            Logger.Debug($"The process of aborted {task} started late; asking its spawner to kill it");
            task.Spawner.SendKillRequest(task.SpawnId, (_, _) => { });
        }
    }

    /// <summary>An abort reads the client's own latest task; the spawn id in the body is not trusted.</summary>
    public void HandleAbortSpawnRequest(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Peer.GetProperty(OrvPropCodes.ClientSpawnRequest) is not SpawnTask task)
        {
            message.Respond("There's nothing to abort", ResponseStatus.Failed);
            return;
        }

        if (task.Status >= SpawnStatus.Finalized)
        {
            message.Respond("You can't abort a completed request", ResponseStatus.Failed);
            return;
        }

        // Statuses at or below None mean an abort or end is already under way, so repeating the
        // request succeeds without calling Abort twice.
        if (task.Status <= SpawnStatus.None)
        {
            message.Respond("Already aborting", ResponseStatus.Success);
            return;
        }

        task.Abort();
        message.Respond(ResponseStatus.Success);
    }

    public void HandleSpawnedProcessesCount(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var packet = message.Deserialize(new IntPairPacket());
        // B replaces the count outright instead of adjusting it. An unknown id, or a spawner
        // registered by another peer, is ignored without an answer.
        if (Spawners.GetValueOrDefault(packet.A) is { } spawner && ReferenceEquals(spawner.Peer, message.Peer))
            spawner.ProcessesRunning = packet.B;
    }

    /// <summary>
    /// A task nobody waits for any more needs no game server: one its requester left before it
    /// was finalized is aborted. Once finalized the game server lives on its own players.
    /// </summary>
    private static void AbortWhenRequesterLeaves(SpawnTask task, IPeer requester)
    {
        void OnRequesterLeft(IPeer peer)
        {
            peer.Disconnected -= OnRequesterLeft;
            if (task.IsDone)
                return;
            task.Spawner.Module.Logger.Debug($"The requester of {task} left before it was finalized; aborting it");
            task.Abort();
        }

        requester.Disconnected += OnRequesterLeft;
        // Detaching once the task is done keeps a long-lived connection from holding on to every
        // task it ever requested.
        task.WhenDone(_ => requester.Disconnected -= OnRequesterLeft);
    }

    /// <summary>The tasks <paramref name="username"/> asked for whose game server is starting or running.</summary>
    private int CountRunningGamesOf(string username) =>
        SpawnTasks.Values.Count(task => !task.IsEnded && string.Equals(task.RequesterUsername, username, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Process reports are taken only from the spawner the task was queued on: anyone else could
    /// otherwise end other people's tasks or skew a spawner's count. Others are ignored like unknown ids.
    /// </summary>
    private SpawnTask? FindTaskOfSendingSpawner(IIncommingMessage message, int spawnId)
    {
        var task = SpawnTasks.GetValueOrDefault(spawnId);
        if (task == null)
            return null;
        // Compares the peer, not a spawner id, so a peer with several spawners may report for any
        // of them.
        if (ReferenceEquals(task.Spawner.Peer, message.Peer))
            return task;
        Logger.Warn($"Peer {message.Peer.Id} reported on {task}, which is not queued on one of its spawners; ignored");
        return null;
    }
}
