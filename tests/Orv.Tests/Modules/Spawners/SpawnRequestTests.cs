/*
 * Follows a client's spawn request through the master, from the queue to a started, registered and
 * finalized process, or to its abort or kill. The constructor gives a test its own network with
 * one spawner and one client. FakeSpawner answers when told to, which lets a test hold a task at a
 * chosen status. The helpers at the end bring tasks there: Spawn makes the request, StartedTask
 * also reports the process, and Register and Finalize act as the game process. Messages need
 * frames to travel, so most steps are followed by Frames or Seconds.
 */
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Spawners;

public sealed class SpawnRequestTests : FrameworkTest
{
    private readonly SpawnersNetwork _net;
    private readonly FakeSpawner _spawner;
    private readonly InMemoryClientSocket _client;

    public SpawnRequestTests()
    {
        _net = new SpawnersNetwork();
        _spawner = _net.AddSpawner();
        _client = _net.Connect();
    }

    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheRequesterFollowsItsTaskToTheFinalizationDataOfTheProcessThatRegistered()
    {
        var options = new Dictionary<string, string> { [OrvDictKeys.RoomName] = "Friday" };
        // Collects the statuses pushed to the client, in order. The expected list begins at
        // StartingProcess, so being queued is not pushed.
        var pushed = new List<SpawnStatus>();
        var (request, error) = _net.RequestSpawn(_client, options: options, statusChanged: pushed.Add);
        // Assert.True is used with the error as its message, so a refused request fails with the
        // master's text instead of a bare null.
        Assert.True(request != null, error);
        var registered = new List<(SpawnTask, IPeer)>();
        _net.Module.SpawnedProcessRegistered += (task, peer) => registered.Add((task, peer));

        _net.Seconds(0.1f);
        var (packet, _) = Assert.Single(_spawner.Requests);
        _spawner.Start(request.SpawnId);
        var process = _net.Connect();
        var server = new OrvSpawnersServer(process);
        SpawnTaskController? taskController = null;
        // The process registers with the code that travelled in the spawner's packet, which shows
        // that the packet carries all a process needs to claim its task.
        server.RegisterSpawnedProcess(request.SpawnId, packet.SpawnCode, (c, e) => (taskController, error) = (c, e));
        _net.Frames(3);
        Assert.True(taskController != null, error);
        taskController.FinalizeTask(new Dictionary<string, string> { [OrvDictKeys.RoomId] = "7" });
        _net.Frames(3);
        Dictionary<string, string>? data = null;
        request.GetFinalizationData((d, e) => (data, error) = (d, e));
        _net.Frames(3);

        Assert.Equal(
            [SpawnStatus.StartingProcess, SpawnStatus.WaitingForProcess, SpawnStatus.ProcessRegistered, SpawnStatus.Finalized],
            pushed);
        Assert.Equal(SpawnStatus.Finalized, request.Status);
        Assert.Equal("Friday", taskController.Properties[OrvDictKeys.RoomName]);
        var task = _net.Module.SpawnTasks[request.SpawnId];
        // The event must hand out the master's side of the connection that registered, not that of
        // the requester.
        Assert.Equal([(task, _net.MasterEnd(process))], registered);
        Assert.Equal(1, task.Spawner.ProcessesRunning);
        Assert.Equal("7", data![OrvDictKeys.RoomId]);
    }

    /// <summary>
    /// The first value of a row selects a case in Prepare, so a new row needs a case of the same
    /// name. The text and status are checked together because they vary separately: "Already
    /// aborting" comes with Success.
    /// </summary>
    public static TheoryData<string, string, ResponseStatus> Refusals => new()
    {
        { "client requests disabled", "Unauthorized", ResponseStatus.Unauthorized },
        { "client not logged in", "Unauthorized", ResponseStatus.Unauthorized },
        { "too many games running", "You have too many games running", ResponseStatus.Failed },
        { "request still starting", "You already have an active request", ResponseStatus.Failed },
        { "no spawner left", "All the servers are busy. Try again later", ResponseStatus.Failed },
        { "abort without request", "There's nothing to abort", ResponseStatus.Failed },
        { "abort a finalized request", "You can't abort a completed request", ResponseStatus.Failed },
        { "abort an aborted request", "Already aborting", ResponseStatus.Success },
        { "data of an unknown task", "Invalid request", ResponseStatus.Failed },
        { "data of another's task", "You're not the requester", ResponseStatus.Unauthorized },
        { "data before finalization", "Task has no completion data", ResponseStatus.Failed },
        { "register to an unknown task", "Invalid spawn task", ResponseStatus.Failed },
        { "register with a wrong code", "Unauthorized", ResponseStatus.Unauthorized },
        { "register to a task that has its process", "Unauthorized", ResponseStatus.Unauthorized },
        { "finalize an unknown task", "Invalid spawn task", ResponseStatus.Failed },
        { "finalize from another peer", "Unauthorized", ResponseStatus.Unauthorized },
        { "spawner without permission", "Insufficient permissions", ResponseStatus.Unauthorized },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void RefusalsCarryTheirTextAndStatus(string situation, string text, ResponseStatus status)
    {
        var (opCode, body) = Prepare(situation);

        // Prepare leaves the last request unsent, and it goes out here from _client. Cases about
        // ownership therefore give the task to some other connection beforehand.
        var answer = _net.Request(_client, opCode, body);

        Assert.Equal((status, text), answer);
    }

    [Fact]
    public void AnAcceptedRequestCanBeFollowedByANewOneOnceItsProcessStarted()
    {
        var (first, _) = _net.RequestSpawn(_client);
        _net.Seconds(0.1f);
        // Until this point a second request would get "You already have an active request".
        // Starting the process moves the first task on from StartingProcess and lifts that
        // refusal.
        _spawner.Start(first!.SpawnId);

        var (second, error) = _net.RequestSpawn(_client);

        Assert.True(second != null, error);
        Assert.NotEqual(first.SpawnId, second.SpawnId);
    }

    [Fact]
    public void AQueuedRequestIsAbortedWithoutItsSpawnerEverGettingIt()
    {
        // Holds the queue after the tick already on its way, and an earlier task takes the place
        // at its head, so the request stays queued.
        _net.Module.QueueUpdateFrequency = 100f;
        _net.Seconds(0.2f);
        var earlier = _net.Module.Spawn(new Dictionary<string, string>())!;
        var (request, _) = _net.RequestSpawn(_client);
        var pushed = new List<SpawnStatus>();
        request!.StatusChanged += pushed.Add;
        (bool, string?)? outcome = null;

        // The abort comes from the client while its task is still behind the earlier one, so the
        // request has not left the master.
        request.Abort((ok, error) => outcome = (ok, error));
        _net.Frames(6);
        _net.Module.QueueUpdateFrequency = 0.1f;
        // The wait begun at 100 seconds has to run out before the shorter period takes hold. The
        // extra half second leaves room for several ticks of 0.1, in which the aborted task would
        // be sent if it were still queued.
        _net.Seconds(100.5f);

        // Nothing was sent for the task, so there is no process to ask the spawner to kill.
        Assert.Equal((true, (string?)null), outcome);
        Assert.Equal([SpawnStatus.Aborted], pushed);
        Assert.Empty(_spawner.Kills);
        Assert.Equal([earlier.SpawnId], _spawner.Requests.Select(r => r.Packet.SpawnId));
    }

    [Fact]
    public void AClientsRequestReachesASpawnerWithRoomWithoutWaitingForTheQueueTick()
    {
        _net.Module.QueueUpdateFrequency = 100f;
        // Lets the tick already on its way pass. The next one is then about 100 seconds off, so a
        // request that arrives within three frames cannot have waited for it.
        _net.Seconds(0.2f);

        var (request, _) = _net.RequestSpawn(_client);
        _net.Frames(3);

        var (packet, _) = Assert.Single(_spawner.Requests);
        Assert.Equal(request!.SpawnId, packet.SpawnId);
        Assert.Equal(SpawnStatus.StartingProcess, request.Status);
    }

    [Fact]
    public void AProcessThatStartsAfterItsAbortReachedTheSpawnerIsKilledAgain()
    {
        var (request, _) = _net.RequestSpawn(_client);
        _net.Seconds(0.1f);
        // The request is already at the spawner but unanswered, so this abort sends a first kill
        // for a process that may not exist yet.
        request!.Abort();
        _net.Frames(6);

        // The process is reported after the abort, and the master answers with a second kill,
        // since the first could not have reached it. The task stays Aborted and is not revived by
        // the report.
        _spawner.Start(request.SpawnId);
        _net.Frames(3);

        Assert.Equal([request.SpawnId, request.SpawnId], _spawner.Kills);
        Assert.Equal(SpawnStatus.Aborted, _net.Module.SpawnTasks[request.SpawnId].Status);
    }

    [Fact]
    public void TheTasksOfASpawnerThatDisconnectsEndAsKilledAndStopCountingAsRunningGames()
    {
        var destroyed = new List<RegisteredSpawner>();
        _net.Module.SpawnerDestroyed += destroyed.Add;
        var (started, _) = _net.RequestSpawn(_client);
        _net.Seconds(0.1f);
        _spawner.Start(started!.SpawnId);
        var other = _net.Connect();
        var (queued, _) = _net.RequestSpawn(other);

        // One task has its process started and the other does not. Both must end as Killed when
        // the connection drops, without any kill report from the spawner.
        _spawner.Socket.Disconnect();
        _net.Frames(3);

        Assert.Equal([_spawner.SpawnerId], destroyed.Select(spawner => spawner.SpawnerId));
        Assert.Empty(_net.Module.Spawners);
        // The game servers go with their spawner, whose reports of their ends can no longer come.
        Assert.Equal(SpawnStatus.Killed, queued!.Status);
        Assert.Equal(SpawnStatus.Killed, started.Status);
        Assert.Equal((null, "All the servers are busy. Try again later"), _net.RequestSpawn(other));
    }

    [Fact]
    public void ProcessReportsCountOnlyFromTheTasksOwnSpawnerAndOnlyOncePerProcess()
    {
        var (request, _) = _net.RequestSpawn(_client);
        _net.Seconds(0.1f);
        var stranger = new OrvSpawnersServer(_client);
        // The report names a real task but comes over the client's connection, so it must not
        // change the status.
        stranger.NotifyProcessKilled(request!.SpawnId);
        _net.Frames(3);
        var task = _net.Module.SpawnTasks[request.SpawnId];
        var statusAfterStranger = task.Status;

        // A process that failed to start is reported killed without a start before it.
        _spawner.Requests[0].Message.Respond(ResponseStatus.Failed);
        // The refusal has already aborted the task, and these reports must not turn it into
        // Killed. With no start counted, two plain decrements would take the running count from 0
        // to -2; it has to stay 0.
        _spawner.ReportKilled(request.SpawnId);
        _spawner.ReportKilled(request.SpawnId);

        Assert.Equal(SpawnStatus.StartingProcess, statusAfterStranger);
        Assert.Equal(SpawnStatus.Aborted, task.Status);
        Assert.Equal(0, task.Spawner.ProcessesRunning);
    }

    [Fact]
    public void DoneTasksAreForgottenOnceTheRetentionTimeHasPassed()
    {
        _net.Module.DoneTaskRetentionSeconds = 30f;
        var (done, _) = _net.RequestSpawn(_client);
        done!.Abort();
        _net.Frames(6);
        var running = _net.Module.Spawn(new Dictionary<string, string>())!;

        // With a retention of 30 seconds the aborted task is still there after 25 and gone after
        // 45. The second task is not done, so its age does not matter.
        _net.Seconds(25f);
        var keptAt25 = _net.Module.SpawnTasks.ContainsKey(done.SpawnId);
        _net.Seconds(20f);

        Assert.True(keptAt25);
        Assert.False(_net.Module.SpawnTasks.ContainsKey(done.SpawnId));
        Assert.True(_net.Module.SpawnTasks.ContainsKey(running.SpawnId));
    }

    [Fact]
    public void AFinalizedTaskWhoseGameServerStillRunsIsKeptAndItsEndFreesTheSlot()
    {
        _net.Module.DoneTaskRetentionSeconds = 20f;
        var task = Finalize(StartedTask());

        // Twice the retention time passes, yet the finalized task stays because its process still
        // counts as running. If it were dropped here, the later kill report would find no task and
        // the slot would not be freed.
        _net.Seconds(40f);
        var keptWhileRunning = _net.Module.SpawnTasks.ContainsKey(task.SpawnId);
        _spawner.ReportKilled(task.SpawnId);
        var runningAfterEnd = task.Spawner.ProcessesRunning;
        // Now that the process has ended, the same wait removes the task.
        _net.Seconds(40f);

        Assert.True(keptWhileRunning);
        Assert.Equal(0, runningAfterEnd);
        Assert.Equal(SpawnStatus.Killed, task.Status);
        Assert.False(_net.Module.SpawnTasks.ContainsKey(task.SpawnId));
    }

    [Theory]
    [InlineData(false, SpawnStatus.Aborted)]
    [InlineData(true, SpawnStatus.Finalized)]
    public void ATaskWhoseRequesterLeavesBeforeItIsFinalizedIsAborted(bool finalized, SpawnStatus expected)
    {
        var task = StartedTask();
        if (finalized)
            Finalize(task);

        // Before finalization the requester's leaving aborts the task and sends one kill.
        // Afterwards the game runs on without its requester, so the status stays and no kill is
        // sent.
        _client.Disconnect();
        _net.Frames(6);

        Assert.Equal(expected, task.Status);
        Assert.Equal(finalized ? [] : [task.SpawnId], _spawner.Kills);
    }

    [Fact]
    public void AnEndedGameNoLongerCountsAgainstItsUsersLimit()
    {
        // With a limit of one, a second request is refused while the first game runs, so its
        // success below depends on the kill report being counted.
        _net.Module.MaxRunningGamesPerUser = 1;
        var first = StartedTask();
        _spawner.ReportKilled(first.SpawnId);

        var (second, error) = _net.RequestSpawn(_client);

        Assert.True(second != null, error);
    }

    /// <summary>
    /// Returns a task whose process is reported but not registered. The queue must be ticking at
    /// its usual pace: if no request arrived in 0.1 seconds, the Single call in FakeSpawner.Start
    /// would throw.
    /// </summary>
    private SpawnTask StartedTask()
    {
        var task = Spawn();
        _net.Seconds(0.1f);
        _spawner.Start(task.SpawnId);
        return task;
    }

    /// <summary>Brings the master into <paramref name="situation"/> and returns the request the client then sends.</summary>
    private (short OpCode, byte[] Body) Prepare(string situation)
    {
        var anyRequest = new ClientsSpawnRequestPacket().ToBytes();
        switch (situation)
        {
            case "client requests disabled":
                // Logged in first, because a client without a login gets the same text and status
                // and the two causes could not be told apart.
                _net.LogIn(_client, "Alice");
                _net.Module.EnableClientSpawnRequests = false;
                return (OrvOpCodes.ClientsSpawnRequest, anyRequest);
            case "client not logged in":
                return (OrvOpCodes.ClientsSpawnRequest, anyRequest);
            case "too many games running":
                _net.Module.MaxRunningGamesPerUser = 1;
                var running = Spawn();
                _net.Seconds(0.1f);
                _spawner.Start(running.SpawnId);
                return (OrvOpCodes.ClientsSpawnRequest, anyRequest);
            case "request still starting":
                _net.RequestSpawn(_client);
                return (OrvOpCodes.ClientsSpawnRequest, anyRequest);
            case "no spawner left":
                _net.LogIn(_client, "Alice");
                _spawner.Socket.Disconnect();
                // Gives the master time to notice the lost spawner before the request is sent.
                _net.Frames(3);
                return (OrvOpCodes.ClientsSpawnRequest, anyRequest);
            case "abort without request":
                return (OrvOpCodes.AbortSpawnRequest, Int(0));
            case "abort a finalized request":
                return (OrvOpCodes.AbortSpawnRequest, Int(Finalize(Spawn()).SpawnId));
            case "abort an aborted request":
                var aborted = Spawn();
                aborted.Abort();
                _net.Frames(6);
                return (OrvOpCodes.AbortSpawnRequest, Int(aborted.SpawnId));
            case "data of an unknown task":
                return (OrvOpCodes.GetSpawnFinalizationData, Int(99));
            case "data of another's task":
                // The task belongs to a second connection, while _client is the one that asks for
                // its data.
                var (others, _) = _net.RequestSpawn(_net.Connect());
                return (OrvOpCodes.GetSpawnFinalizationData, Int(others!.SpawnId));
            case "data before finalization":
                return (OrvOpCodes.GetSpawnFinalizationData, Int(Spawn().SpawnId));
            case "register to an unknown task":
                return (OrvOpCodes.RegisterSpawnedProcess, new RegisterSpawnedProcessPacket { SpawnId = 99 }.ToBytes());
            case "register with a wrong code":
                var task = _net.Module.Spawn(new Dictionary<string, string>())!;
                return (OrvOpCodes.RegisterSpawnedProcess,
                    new RegisterSpawnedProcessPacket { SpawnId = task.SpawnId, SpawnCode = "zzzzzz" }.ToBytes());
            case "register to a task that has its process":
                var taken = _net.Module.Spawn(new Dictionary<string, string>())!;
                Register(_net.Connect(), taken);
                // The code sent is the right one, so the refusal can only come from the process
                // that already registered.
                return (OrvOpCodes.RegisterSpawnedProcess,
                    new RegisterSpawnedProcessPacket { SpawnId = taken.SpawnId, SpawnCode = taken.UniqueCode }.ToBytes());
            case "finalize an unknown task":
                return (OrvOpCodes.CompleteSpawnProcess, new SpawnFinalizationPacket { SpawnId = 99 }.ToBytes());
            case "finalize from another peer":
                var claimed = _net.Module.Spawn(new Dictionary<string, string>())!;
                // A different connection claims the task, so the finalization that _client sends
                // comes from a peer that did not register.
                Register(_net.Connect(), claimed);
                return (OrvOpCodes.CompleteSpawnProcess, new SpawnFinalizationPacket { SpawnId = claimed.SpawnId }.ToBytes());
            case "spawner without permission":
                // The default level holds off a connection that presented no key.
                return (OrvOpCodes.RegisterSpawner, new SpawnerOptions().ToBytes());
            default:
                // Reached when a row of Refusals has no case here, so a misspelled situation fails
                // with its name.
                throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }
    }

    /// <summary>
    /// Goes through the client's request rather than Module.Spawn, so that _client is the requester
    /// on whom aborting, reading data and leaving depend.
    /// </summary>
    private SpawnTask Spawn()
    {
        var (request, error) = _net.RequestSpawn(_client);
        Assert.True(request != null, error);
        return _net.Module.SpawnTasks[request.SpawnId];
    }

    /// <summary>
    /// Also works on a task whose process was not reported as started, as registering needs just
    /// the id and code. Both calls must use the same socket, because another peer may not finalize.
    /// </summary>
    private SpawnTask Finalize(SpawnTask task)
    {
        var process = _net.Connect();
        Register(process, task);
        new OrvSpawnersServer(process).FinalizeSpawnedProcess(task.SpawnId, (_, _) => { });
        _net.Frames(3);
        Assert.Equal(SpawnStatus.Finalized, task.Status);
        return task;
    }

    /// <summary>
    /// The answer is dropped, so a refusal shows up only in what the caller checks afterwards.
    /// </summary>
    private void Register(IClientSocket process, SpawnTask task)
    {
        new OrvSpawnersServer(process).RegisterSpawnedProcess(task.SpawnId, task.UniqueCode, (_, _) => { });
        _net.Frames(3);
    }

    /// <summary>
    /// Writes the highest byte first, the order in which the master reads an integer body: 258
    /// becomes 0, 0, 1, 2.
    /// </summary>
    private static byte[] Int(int value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];
}
