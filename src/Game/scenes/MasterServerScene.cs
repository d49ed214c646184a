using HexKnockout.Engine;
using HexKnockout.Framework.Server;

namespace HexKnockout.Game;

/// <summary>
/// The master server's scene, built in code: one object holding the host, with the modules as
/// components beneath it, registered explicitly in the order the host initialises them.
/// </summary>
/// <remarks>
/// Registration order (later modules join here as they are built): account storage, auth,
/// profiles, rooms, matchmaker, spawners, chat, lobbies. Dependencies still decide the order of
/// initialisation; this order only breaks ties. No module exists yet besides the host.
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
        server.SetActive(true);
        return host;
    }
}
