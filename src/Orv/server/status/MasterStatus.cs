using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;

namespace HexKnockout.Framework.Server;

/// <summary>
/// What the master holds at one moment, copied out of the host's and the modules' tables on the
/// main thread, so the status server's threads never read a table a module is changing. A module
/// the master does not have counts as empty.
/// </summary>
public sealed record MasterStatus(
    DateTimeOffset TakenAt,
    int ConnectedPeers,
    int Guests,
    int RegisteredUsers,
    IReadOnlyList<RoomStatus> Rooms,
    IReadOnlyList<SpawnerStatus> Spawners,
    IReadOnlyDictionary<string, int> SpawnTasks,
    int Lobbies,
    int ChatUsers,
    IReadOnlyList<OpCodeTraffic> Requests,
    double ReceivedBytes,
    double SentBytes,
    long Frames,
    double FrameSeconds)
{
    public int PlayersInRooms => Rooms.Sum(room => room.Players);

    /// <summary>Copies the state of <paramref name="host"/> and its modules; main thread only.</summary>
    public static MasterStatus Take(ServerBehaviour host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var users = host.GetModule<AuthModule>()?.LoggedInUsers.Values.ToList() ?? [];
        var guests = users.Count(user => user.AccountData?.IsGuest == true);
        var rooms = host.GetModule<RoomsModule>()?.Rooms.Values
            .OrderBy(room => room.RoomId)
            .Select(room => new RoomStatus(room.RoomId, room.Options.Name, room.OnlineCount, room.Options.MaxPlayers,
                room.Options.IsPublic, room.Options.RoomIp + ":" + room.Options.RoomPort))
            .ToList() ?? [];
        var spawnersModule = host.GetModule<SpawnersModule>();
        var spawners = spawnersModule?.Spawners.Values
            .OrderBy(spawner => spawner.SpawnerId)
            .Select(spawner => new SpawnerStatus(spawner.SpawnerId, spawner.Options.Region, spawner.Options.MachineIp,
                spawner.Options.MaxProcesses, spawner.ProcessesRunning, spawner.QueuedTasks,
                spawner.Options.MaxProcesses == 0 ? -1 : Math.Max(0, spawner.CalculateFreeSlotsCount())))
            .ToList() ?? [];

        // Every status is named, those without a task too, so a status that empties reads 0 rather than vanishing.
        var tasks = Enum.GetValues<SpawnStatus>().ToDictionary(status => status.ToString(), _ => 0);
        foreach (var task in spawnersModule?.SpawnTasks.Values ?? Enumerable.Empty<SpawnTask>())
            tasks[task.Status.ToString()]++;

        return new MasterStatus(
            DateTimeOffset.UtcNow,
            host.ConnectedPeers.Count,
            guests,
            users.Count - guests,
            rooms,
            spawners,
            tasks,
            host.GetModule<LobbiesModule>()?.Lobbies.Count ?? 0,
            host.GetModule<ChatModule>()?.ChatUsers.Count ?? 0,
            MasterMetrics.RequestsByOpCode(),
            MasterMetrics.ReceivedBytes,
            MasterMetrics.SentBytes,
            MasterMetrics.Frames,
            MasterMetrics.FrameSeconds);
    }
}
