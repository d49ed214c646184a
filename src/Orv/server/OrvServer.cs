using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Profiles;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>The server-side API objects a game server or spawner uses towards the master server.</summary>
public sealed class OrvServer : OrvBaseClient
{
    public OrvServer(IClientSocket connection)
        : base(connection)
    {
        Rooms = new OrvRoomsServer(connection);
        Spawners = new OrvSpawnersServer(connection);
        Auth = new OrvAuthServer(connection);
        Profiles = new OrvProfilesServer(connection);
        Lobbies = new OrvLobbiesServer(connection);
    }

    public OrvRoomsServer Rooms { get; }

    public OrvSpawnersServer Spawners { get; }

    public OrvAuthServer Auth { get; }

    public OrvProfilesServer Profiles { get; }

    /// <summary>The storage implementations of this process, registered when the server starts.</summary>
    public OrvDbAccessorFactory DbAccessors { get; } = new();

    public OrvLobbiesServer Lobbies { get; }
}
