/*
 * Turns one MasterStatus into Prometheus gauges and then writes every metric of the shared
 * registry as text. ExportAsync is the way in: it has Publish set the gauges under a lock, then
 * exports the registry, so the master's counters go out together with them. The gauges are static
 * and keep their values between scrapes, so each scrape must set them again and drop the series of
 * spawners that are gone.
 */
using System.Globalization;
using Prometheus;

namespace HexKnockout.Framework.Server;

/// <summary>The gauges of <see cref="MasterMetrics.Registry"/> that a scrape sets from a fresh <see cref="MasterStatus"/>.</summary>
internal static class StatusGauges
{
    /// <summary>
    /// Has to stay above the gauges: static initializers run in textual order, and each gauge is
    /// created through this factory.
    /// </summary>
    private static readonly MetricFactory _factory = Metrics.WithCustomRegistry(MasterMetrics.Registry);
    private static readonly Gauge _peers = _factory.CreateGauge("orv_master_connected_peers", "Connections to the master.");
    private static readonly Gauge _users = _factory.CreateGauge("orv_master_logged_in_users", "Logged-in users, by kind.",
        new GaugeConfiguration { LabelNames = ["kind"] });
    private static readonly Gauge _rooms = _factory.CreateGauge("orv_master_rooms", "Registered rooms.");
    private static readonly Gauge _players = _factory.CreateGauge("orv_master_room_players", "Players admitted to the registered rooms.");
    private static readonly Gauge _spawners = _factory.CreateGauge("orv_master_spawners", "Registered spawners.");
    private static readonly Gauge _freeSlots = _factory.CreateGauge("orv_master_spawner_free_slots",
        "Game servers a spawner can still start; -1 when it has no limit.", new GaugeConfiguration { LabelNames = ["spawner"] });
    private static readonly Gauge _tasks = _factory.CreateGauge("orv_master_spawn_tasks", "Spawn tasks the master keeps, by status.",
        new GaugeConfiguration { LabelNames = ["status"] });
    private static readonly Gauge _lobbies = _factory.CreateGauge("orv_master_lobbies", "Open lobbies.");
    private static readonly Gauge _chatUsers = _factory.CreateGauge("orv_master_chat_users", "Users known to the chat.");

    // Spawner labels of the last scrape, so a spawner that went takes its series along.
    private static readonly HashSet<string> _spawnerLabels = [];
    private static readonly object _lock = new();

    /// <summary>Sets the gauges from <paramref name="status"/> and writes the whole registry; one scrape at a time.</summary>
    public static async Task ExportAsync(MasterStatus status, Stream output, CancellationToken token)
    {
        // Guards the remembered spawner labels, a plain set that overlapping scrapes would
        // otherwise change together. The export stays outside because a lock body cannot await.
        lock (_lock)
            Publish(status);
        await MasterMetrics.Registry.CollectAndExportAsTextAsync(output, token).ConfigureAwait(false);
    }

    private static void Publish(MasterStatus status)
    {
        _peers.Set(status.ConnectedPeers);
        _users.WithLabels("guest").Set(status.Guests);
        _users.WithLabels("registered").Set(status.RegisteredUsers);
        _rooms.Set(status.Rooms.Count);
        _players.Set(status.PlayersInRooms);
        _spawners.Set(status.Spawners.Count);
        _lobbies.Set(status.Lobbies);
        _chatUsers.Set(status.ChatUsers);
        // The snapshot names every spawn status, with 0 for those without tasks, so no status
        // series ever needs removing here.
        foreach (var (name, count) in status.SpawnTasks)
            _tasks.WithLabels(name).Set(count);

        var current = new HashSet<string>();
        foreach (var spawner in status.Spawners)
        {
            var label = spawner.Id.ToString(CultureInfo.InvariantCulture);
            current.Add(label);
            _freeSlots.WithLabels(label).Set(spawner.FreeSlots);
        }

        // If the last scrape saw spawners 1 and 2 and this one sees 2 and 3, only the series of 1
        // is removed. The old labels must be compared before they are cleared below, or nothing
        // would count as gone.
        foreach (var gone in _spawnerLabels.Where(label => !current.Contains(label)))
            _freeSlots.RemoveLabelled(gone);
        _spawnerLabels.Clear();
        _spawnerLabels.UnionWith(current);
    }
}
