using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.OrvLoad;

/// <summary>
/// The master's host with the rooms, games-list and spawners modules, as hostile clients meet
/// it: a game server of its own (an in-process connection) has registered public rooms, one of
/// them behind a password, and a spawner of its own holds a task waiting for its process. No
/// permission key is given out, so no load connection may register anything.
/// </summary>
public sealed class ModulesMaster : IServedEndpoint
{
    public const int PublicRooms = 20;

    private MasterObject? _master;

    public int Connections => _master?.Connections ?? 0;

    public int Start()
    {
        _master = new MasterObject(() => new ServerSocketWs());
        var rooms = _master.Add<RoomsModule>("Rooms");
        _master.Add<MatchmakerModule>("Matchmaker");
        var spawners = _master.Add<SpawnersModule>("Spawners");
        var port = _master.Start();

        var (_, gameServer) = InMemoryPeer.CreatePair();
        gameServer.AddExtension(new PeerSecurityExtension { PermissionLevel = 1 });
        rooms.RegisterRoom(gameServer, new RoomOptions { Name = "Locked", IsPublic = true, Password = Guid.NewGuid().ToString() });
        for (var i = 1; i < PublicRooms; i++)
        {
            var properties = Enumerable.Range(0, 8).ToDictionary(p => "property " + p, _ => new string('v', 24));
            rooms.RegisterRoom(gameServer, new RoomOptions { Name = "Room " + i, IsPublic = true, RoomIp = "127.0.0.1", RoomPort = 1500 + i, Properties = properties });
        }

        spawners.CreateSpawner(gameServer, new SpawnerOptions { MaxProcesses = 1 });
        spawners.Spawn(new Dictionary<string, string>());
        return port;
    }

    public void Run(ManualResetEventSlim stop) => _master?.Run(stop);
}
