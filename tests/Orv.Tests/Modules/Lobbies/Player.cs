using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Modules.Lobbies;

/// <summary>A logged-in player's connection with the lobbies client on it.</summary>
internal sealed record Player(string Username, InMemoryClientSocket Socket, OrvLobbiesClient Client);
