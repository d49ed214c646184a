using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>The server-side API objects a game server or spawner uses towards the master server.</summary>
public sealed class OrvServer : OrvBaseClient
{
    public OrvServer(IClientSocket connection)
        : base(connection)
    {
        Rooms = new OrvRoomsServer(connection);
        Auth = new OrvAuthServer(connection);
    }

    public OrvRoomsServer Rooms { get; }

    public OrvAuthServer Auth { get; }

    /// <summary>The storage implementations of this process, registered when the server starts.</summary>
    public OrvDbAccessorFactory DbAccessors { get; } = new();
}
