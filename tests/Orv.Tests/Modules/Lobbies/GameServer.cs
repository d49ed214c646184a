using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Modules.Lobbies;

/// <summary>The started game server's master connection and its room.</summary>
internal sealed record GameServer(InMemoryClientSocket Socket, RoomController Room);
