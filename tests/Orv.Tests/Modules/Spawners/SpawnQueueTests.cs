/*
 * Covers the pace at which the master hands queued tasks to a spawner, and what the spawner's
 * answer does to a task. The tests move time on with Seconds and Frames, while FakeSpawner keeps
 * the requests, so a sent task stays at StartingProcess until a test answers it.
 */
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Spawners;

public sealed class SpawnQueueTests : FrameworkTest
{
    private readonly SpawnersNetwork _net;
    private readonly FakeSpawner _spawner;

    public SpawnQueueTests()
    {
        _net = new SpawnersNetwork();
        _spawner = _net.AddSpawner();
    }

    /// <summary>
    /// The network goes first, in reverse order of construction, because the base class was set up
    /// before it.
    /// </summary>
    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    [Fact]
    public void OneRequestIsSentPerTickAndNoMoreThanEightAreStartingAtOnce()
    {
        // Nine tasks are one more than may be starting at once, so the last shows the limit.
        var tasks = Enumerable.Range(0, 9).Select(_ => _net.Module.Spawn(new Dictionary<string, string>())!).ToList();
        var sentAfterTicks = new List<int>();

        for (var tick = 0; tick < 10; tick++)
        {
            _net.Seconds(0.1f);
            sentAfterTicks.Add(tasks.Count(task => task.Status == SpawnStatus.StartingProcess));
        }

        // The statuses above are the master's own; these frames let the last request reach the
        // spawner before its list is compared.
        _net.Frames(2);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 8, 8], sentAfterTicks);
        Assert.Equal(tasks.Take(8).Select(task => task.SpawnId), _spawner.Requests.Select(request => request.Packet.SpawnId));
        Assert.All(tasks.Take(8), task => Assert.Equal(SpawnStatus.StartingProcess, task.Status));
        Assert.Equal(SpawnStatus.InQueue, tasks[8].Status);

        // Starting the first task frees one of the eight places, so the ninth request leaves on
        // the next tick.
        _spawner.Start(tasks[0].SpawnId);
        _net.Seconds(0.1f);
        _net.Frames(2);

        Assert.Equal(9, _spawner.Requests.Count);
        Assert.Equal(tasks[8].SpawnId, _spawner.Requests[8].Packet.SpawnId);
    }

    [Fact]
    public void SendingTheRequestNeverMovesATaskBack()
    {
        var task = _net.Module.Spawn(new Dictionary<string, string>())!;
        // The process registers ahead of the request, so the sending that follows finds a task
        // already past StartingProcess and must leave its status alone.
        new OrvSpawnersServer(_net.Connect()).RegisterSpawnedProcess(task.SpawnId, task.UniqueCode, (_, _) => { });
        _net.Frames(1);

        _net.Seconds(0.2f);

        Assert.Single(_spawner.Requests);
        Assert.Equal(SpawnStatus.ProcessRegistered, task.Status);
    }

    [Fact]
    public void NothingIsSentBeforeTheFirstTick()
    {
        _net.Module.Spawn(new Dictionary<string, string>());

        // Other tests wait 0.1 seconds for one request to go out; 0.06 falls short of that.
        _net.Seconds(0.06f);

        Assert.Empty(_spawner.Requests);
    }

    [Fact]
    public void TheRequestCarriesTheTaskAndARefusalAbortsIt()
    {
        var properties = new Dictionary<string, string> { ["orv.sceneName"] = "Game" };
        var task = _net.Module.Spawn(properties, "-extra 1", _net.Module.Spawners[_spawner.SpawnerId]);
        _net.Seconds(0.1f);
        _net.Frames(2);

        var (packet, message) = Assert.Single(_spawner.Requests);
        Assert.Equal((_spawner.SpawnerId, task.SpawnId, task.UniqueCode, "-extra 1", ""),
            (packet.SpawnerId, packet.SpawnId, packet.SpawnCode, packet.CustomArgs, packet.OverrideExePath));
        Assert.Equal("Game", packet.Properties!["orv.sceneName"]);
        Assert.Matches("^[0-9a-f]{32}$", task.UniqueCode);

        message.Respond("No room on this machine", ResponseStatus.Failed);
        _net.Frames(3);

        // The refusal started nothing: no kill request follows it.
        Assert.Empty(_spawner.Kills);
        Assert.Equal(SpawnStatus.Aborted, task.Status);
        Assert.Contains(Log.Errors, line => line.Text == "Spawn request was not handled. Status: Failed | No room on this machine");
    }
}
