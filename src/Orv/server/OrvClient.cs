/*
 * Builds one API object per server module, with the connection given to the constructor passed to
 * the base class and to each of them, so they share a single socket. The properties have no
 * setters, so the set stays tied to that connection; using another one takes a new instance.
 */
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Profiles;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>The client-side API objects that talk to the master server.</summary>
public sealed class OrvClient : OrvBaseClient
{
    public OrvClient(IClientSocket connection)
        : base(connection)
    {
        Rooms = new OrvRoomsClient(connection);
        Spawners = new OrvSpawnersClient(connection);
        Matchmaker = new OrvMatchmakerClient(connection);
        Auth = new OrvAuthClient(connection);
        Profiles = new OrvProfilesClient(connection);
        Chat = new OrvChatClient(connection);
        // Needs Rooms assigned first: moved above that assignment, this would pass null.
        Lobbies = new OrvLobbiesClient(connection, Rooms);
    }

    public OrvRoomsClient Rooms { get; }

    public OrvSpawnersClient Spawners { get; }

    public OrvMatchmakerClient Matchmaker { get; }

    public OrvAuthClient Auth { get; }

    public OrvProfilesClient Profiles { get; }
    public OrvChatClient Chat { get; }
    public OrvLobbiesClient Lobbies { get; }
}
