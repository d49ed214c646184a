namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>The outcome of a join: the live copy of the lobby, or null and the reason.</summary>
public delegate void JoinLobbyCallback(JoinedLobby? lobby, string? error);
