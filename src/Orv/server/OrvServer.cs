using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>The server-side API objects a game server or spawner uses towards the master server.</summary>
public sealed class OrvServer : OrvBaseClient
{
    public OrvServer(IClientSocket connection)
        : base(connection)
    {
    }
}
