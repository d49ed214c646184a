namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>The outcome of a lobby creation: the new lobby's id, or null and the reason.</summary>
public delegate void CreateLobbyCallback(int? lobbyId, string? error);
