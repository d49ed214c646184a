using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Server;

namespace HexKnockout.Game;

/// <summary>
/// The master server's scene, built in code: one object holding the host, with the modules as
/// components beneath it, registered explicitly in the order the host initialises them.
/// </summary>
/// <remarks>
/// Registration order (later modules join here as they are built): account storage, auth,
/// profiles, rooms, matchmaker, spawners, chat, lobbies. Dependencies still decide the order of
/// initialisation; this order only breaks ties.
/// </remarks>
public static class MasterServerScene
{
    public const string ObjectName = "MasterServer";

    /// <summary>Makes the host object; its settings come from configuration and launch options when it wakes.</summary>
    public static MasterServerBehaviour Build()
    {
        var server = new GameObject(ObjectName);
        server.SetActive(false);
        var host = server.AddComponent<MasterServerBehaviour>();

        // Rooms, then the matchmaker that lists their public games.
        var rooms = new GameObject(nameof(RoomsModule));
        rooms.Transform.SetParent(server.Transform);
        rooms.AddComponent<RoomsModule>();
        var matchmaker = new GameObject(nameof(MatchmakerModule));
        matchmaker.Transform.SetParent(server.Transform);
        matchmaker.AddComponent<MatchmakerModule>();

        // Spawners, which accept clients' requests for game servers unless configured otherwise.
        var spawners = new GameObject(nameof(SpawnersModule));
        spawners.Transform.SetParent(server.Transform);
        spawners.AddComponent<SpawnersModule>();
        server.SetActive(true);
        return host;
    }
}
