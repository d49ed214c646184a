/*
 * Builds known state on a running master through the same client and server APIs that games use,
 * then checks that the status server reports it. Gauges such as rooms and peers are compared with
 * exact values, while request and frame counters are compared as differences between two scrapes.
 * Replies arrive through callbacks that fill a local variable, and Await steps the test until that
 * variable is set, so each step can use the result of the one before. MetricsText.Sample picks
 * single values out of the scraped text.
 */
using System.Net;
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using static HexKnockout.Framework.Tests.Server.Status.MetricsText;

namespace HexKnockout.Framework.Tests.Server.Status;

/// <summary>What a scrape of "/metrics" and the page's data show of what the test made on the master.</summary>
public sealed class StatusServerMetricsTests : StatusServerTest
{
    public StatusServerMetricsTests()
    {
        // Set before the master starts, because the scrape test creates a lobby from one of the
        // demo factories.
        Lobbies.RegisterDemoFactories = true;
        Start();
    }

    [Fact]
    public void AScrapeCountsWhatTheTestMade()
    {
        // The baseline for the counters, which only grow; subtracting it keeps counts made before
        // this point out of the result.
        var (status, before) = Get("/metrics");
        Assert.Equal(HttpStatusCode.OK, status);

        var (player, auth) = NewClient();
        LogInAsGuest(auth);
        var gameServer = Connect();
        RoomController? room = null;
        new OrvRoomsServer(gameServer).RegisterRoom(new RoomOptions { Name = "Scraped room", MaxPlayers = 8 }, (c, _) => room = c);
        Await(() => room);
        RoomAccessPacket? access = null;
        new OrvRoomsClient(player).GetAccess(room!.RoomId, (a, _) => access = a);
        Await(() => access);
        UsernameAndPeerIdPacket? admitted = null;
        // Holding an access token does not yet make the player a room member; the game server must
        // validate it, and that is what the room_players sample counts.
        room.ValidateAccess(access!.Token, (p, _) => admitted = p);
        Await(() => admitted);
        var spawnerSocket = Connect();
        SpawnerController? spawner = null;
        new OrvSpawnersServer(spawnerSocket).RegisterSpawner(new SpawnerOptions { MaxProcesses = 3 }, (c, _) => spawner = c);
        Await(() => spawner);

        // The spawner keeps the request: nothing is launched, and the task stays with it.
        var spawnRequests = new List<SpawnRequestPacket>();
        spawner!.SetSpawnRequestHandler((packet, _) => spawnRequests.Add(packet));
        SpawnRequestController? task = null;
        new OrvSpawnersClient(player).RequestSpawn([], "", (c, _) => task = c);
        Await(() => task);
        StepUntil(() => spawnRequests.Count > 0, 20);
        int? lobby = null;
        new OrvLobbiesClient(player).CreateLobby(DemoLobbyFactories.OneVsOneId, [], (id, _) => lobby = id);
        StepUntil(() => lobby != null, 20);
        Assert.NotNull(lobby);
        // No handler exists for this opcode, which gives the "unhandled" label its single request.
        Send(player, 31999, []);

        var (_, after) = Get("/metrics");

        // The three peers are the player, the game server and the spawner's connection.
        Assert.Equal(3, Sample(after, "orv_master_connected_peers"));
        Assert.Equal(1, Sample(after, "orv_master_logged_in_users{kind=\"guest\"}"));
        // Holds whether the series is written as 0 or left out, because Sample returns 0 for an
        // absent one.
        Assert.Equal(0, Sample(after, "orv_master_logged_in_users{kind=\"registered\"}"));
        Assert.Equal(1, Sample(after, "orv_master_chat_users"));
        Assert.Equal(1, Sample(after, "orv_master_rooms"));
        Assert.Equal(1, Sample(after, "orv_master_room_players"));
        Assert.Equal(1, Sample(after, "orv_master_spawners"));
        Assert.Equal(1, Sample(after, "orv_master_lobbies"));

        // A task sent to the spawner holds its slot from the moment it is sent.
        Assert.Equal(2, Sample(after, $"orv_master_spawner_free_slots{{spawner=\"{spawner.SpawnerId}\"}}"));
        Assert.Equal(1, Sample(after, "orv_master_spawn_tasks{status=\"StartingProcess\"}"));
        // Summing over every status name shows that the task is counted under one status only, not
        // also under those it passed through.
        Assert.Equal(1, Enum.GetNames<SpawnStatus>().Sum(name => Sample(after, $"orv_master_spawn_tasks{{status=\"{name}\"}}")));

        // Each request is counted under its opcode and timed to its answer; an opcode nobody handles
        // is counted as unhandled, never under a label of its own.
        foreach (var opCode in new[] { "LogIn", "RegisterRoom", "RegisterSpawner", "ClientsSpawnRequest", "CreateLobby", "GetRoomAccess", "ValidateRoomAccess", "unhandled" })
        {
            var series = $"{{opcode=\"{opCode}\"}}";
            // A difference of exactly 1 shows that a request is neither missed nor counted twice;
            // the duration count must match, so an answer was timed for it as well.
            Assert.Equal(1, Sample(after, "orv_master_requests_total" + series) - Sample(before, "orv_master_requests_total" + series));
            Assert.Equal(1, Sample(after, "orv_master_request_duration_seconds_count" + series)
                - Sample(before, "orv_master_request_duration_seconds_count" + series));
        }

        // A label for each unknown number would let a client create series without limit.
        Assert.DoesNotContain("opcode=\"31999\"", after, StringComparison.Ordinal);
        // Only growth is checked, since the number of frames stepped between the scrapes depends
        // on how quickly answers arrive.
        Assert.True(Sample(after, "orv_master_frame_duration_seconds_count") > Sample(before, "orv_master_frame_duration_seconds_count"));
    }

    [Fact]
    public void ASpawnerThatLeavesTakesItsSeriesAlong()
    {
        var socket = Connect();
        SpawnerController? spawner = null;
        new OrvSpawnersServer(socket).RegisterSpawner(new SpawnerOptions(), (c, _) => spawner = c);
        Await(() => spawner);
        // The label carries the id the master assigned, so the same text finds this spawner's
        // series before and after it leaves.
        var series = $"orv_master_spawner_free_slots{{spawner=\"{spawner!.SpawnerId}\"}}";

        // No limit reads as -1.
        Assert.Contains(series + " -1", Get("/metrics").Body, StringComparison.Ordinal);
        socket.Disconnect();
        Frames(2);

        // The body is searched directly because Sample would return 0 both for a missing series
        // and for one with no free slots.
        Assert.DoesNotContain(series, Get("/metrics").Body, StringComparison.Ordinal);
    }

    [Fact]
    public void ThePageDataListsTheRoomsAndSpawners()
    {
        var gameServer = Connect();
        RoomController? room = null;
        // The markup in the name tests escaping: room names come from game servers and end up in
        // data meant for a web page.
        var options = new RoomOptions { Name = "<b>Listed</b>", RoomIp = "10.0.0.5", RoomPort = 1500, MaxPlayers = 4, IsPublic = true };
        new OrvRoomsServer(gameServer).RegisterRoom(options, (c, _) => room = c);
        Await(() => room);
        SpawnerController? spawner = null;
        new OrvSpawnersServer(Connect()).RegisterSpawner(new SpawnerOptions { Region = "eu", MachineIp = "10.0.0.9", MaxProcesses = 5 }, (c, _) => spawner = c);
        Await(() => spawner);

        var (status, body) = Get("/status.json");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("\"name\":\"\\u003Cb\\u003EListed\\u003C/b\\u003E\",\"players\":0,\"maxPlayers\":4,\"isPublic\":true,\"address\":\"10.0.0.5:1500\"", body,
            StringComparison.Ordinal);
        // With nothing running or queued, all 5 of the allowed processes are free.
        Assert.Contains($"{{\"id\":{spawner!.SpawnerId},\"region\":\"eu\",\"machineIp\":\"10.0.0.9\",\"maxProcesses\":5,\"processesRunning\":0,\"queuedTasks\":0,\"freeSlots\":5}}",
            body, StringComparison.Ordinal);
    }
}
