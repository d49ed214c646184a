/*
 * Checks which spawner the master picks for a new task, and how limits, reported counts and
 * waiting tasks use up slots. Each test registers its own spawners, since the constructor adds
 * none. Spawn gives null when no spawner can take the task, and a client then hears that the
 * servers are busy.
 */
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Spawners;

public sealed class SpawnerChoiceTests : FrameworkTest
{
    private readonly SpawnersNetwork _net;

    public SpawnerChoiceTests() => _net = new SpawnersNetwork();

    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    /// <summary>Spawners given as "region:max:running"; the expected choice is an index into them, -1 for none.</summary>
    [Theory]
    [InlineData(new[] { "EU:5:2", "EU:0:0" }, "", 0)]
    [InlineData(new[] { "EU:0:0", "EU:5:2" }, "", 1)]
    [InlineData(new[] { "EU:1:1" }, "", -1)]
    [InlineData(new[] { "EU:1:1", "EU:0:7" }, "", 1)]
    [InlineData(new[] { "eu:0:0" }, "EU", -1)]
    [InlineData(new[] { "eu:3:0", "EU:2:0" }, "EU", 1)]
    [InlineData(new[] { "EU:2:0", "US:3:0" }, "", 1)]
    [InlineData(new[] { "EU:3:1", "US:3:1" }, "", 0)]
    [InlineData(new string[0], "", -1)]
    public void TheSpawnerOfTheRegionWithTheMostFreeSlotsThatCanTakeAProcessIsChosen(string[] spawners, string region, int chosen)
    {
        // "EU:5:2" has 3 free slots. A maximum of 0 means no limit, so "EU:0:7" can still be
        // chosen when "EU:1:1" is full, but it ranks behind "EU:5:2". Equal regions go to the
        // first one given, and region names match by case.
        var made = spawners.Select(text =>
        {
            var parts = text.Split(':');
            var spawner = _net.AddSpawner(new SpawnerOptions { Region = parts[0], MaxProcesses = int.Parse(parts[1]) });
            // The count travels as a message, so it holds only after the frames below. ToList
            // makes the registrations run before those frames and in the order of the indexes.
            spawner.Server.UpdateProcessesCount(spawner.SpawnerId, int.Parse(parts[2]));
            return spawner;
        }).ToList();
        _net.Frames(2);

        var task = _net.Module.Spawn(new Dictionary<string, string>(), region);

        Assert.Equal(chosen < 0 ? null : made[chosen].SpawnerId, task?.Spawner.SpawnerId);
    }

    [Fact]
    public void ARequestNoSpawnerCanTakeIsRefusedAsBusyAndLogged()
    {
        // The spawner has room, but "eu" does not match the requested "EU", and the client gets
        // the same answer as when all are full.
        _net.AddSpawner(new SpawnerOptions { Region = "eu" });
        var client = _net.Connect();

        var (controller, error) = _net.RequestSpawn(client, "EU");

        Assert.Null(controller);
        Assert.Equal("All the servers are busy. Try again later", error);
        Assert.Contains(Log.Lines, line => line.Text == "No spawner was returned after filtering. Region: EU");
    }

    [Fact]
    public void QueuedTasksTakeSlotsUntilTheirProcessesAreCounted()
    {
        var spawner = _net.AddSpawner(new SpawnerOptions { MaxProcesses = 2 });

        var first = _net.Module.Spawn(new Dictionary<string, string>());
        var second = _net.Module.Spawn(new Dictionary<string, string>());
        // No time has passed, so both earlier tasks are still queued and no process is reported;
        // they alone fill the two slots.
        var third = _net.Module.Spawn(new Dictionary<string, string>());

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.Null(third);
        Assert.Equal(0, _net.Module.Spawners[spawner.SpawnerId].CalculateFreeSlotsCount());
    }

    [Fact]
    public void ARequestAtTheSpawnerHoldsItsPlaceBeforeItsProcessIsReported()
    {
        var spawner = _net.AddSpawner(new SpawnerOptions { MaxProcesses = 1 });
        var first = _net.Module.Spawn(new Dictionary<string, string>());
        _net.Seconds(0.1f);
        _net.Frames(2);
        // Makes sure the task has left the queue, so that the slot is held by a request the
        // spawner has not answered.
        Assert.Single(spawner.Requests);

        var second = _net.Module.Spawn(new Dictionary<string, string>());

        Assert.NotNull(first);
        Assert.Null(second);
        Assert.Equal(0, _net.Module.Spawners[spawner.SpawnerId].CalculateFreeSlotsCount());
    }

    [Theory]
    [InlineData(0, 64, 0)]
    [InlineData(5, 64, 5)]
    [InlineData(64, 64, 64)]
    [InlineData(int.MaxValue, 64, 64)]
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    public void AClaimedCapacityIsCutToTheLimit(int claimed, int limit, int registered)
    {
        // Set before the spawner is added because the cut is made at registration. A limit of 0
        // cuts nothing, so int.MaxValue stays as claimed.
        _net.Module.MaxProcessesPerSpawner = limit;

        var spawner = _net.AddSpawner(new SpawnerOptions { MaxProcesses = claimed });

        Assert.Equal(registered, _net.Module.Spawners[spawner.SpawnerId].Options.MaxProcesses);
    }

    [Fact]
    public void AReportedCountBelowZeroCountsAsNoneAndBuysNoSlots()
    {
        var spawner = _net.AddSpawner(new SpawnerOptions { MaxProcesses = 2 });

        // Taken as it stands, -1000 would leave 2 + 1000 = 1002 free slots. Counted as 0 it leaves
        // 2.
        spawner.Server.UpdateProcessesCount(spawner.SpawnerId, -1000);
        _net.Frames(2);

        Assert.Equal(0, _net.Module.Spawners[spawner.SpawnerId].ProcessesRunning);
        Assert.Equal(2, _net.Module.Spawners[spawner.SpawnerId].CalculateFreeSlotsCount());
    }
}
