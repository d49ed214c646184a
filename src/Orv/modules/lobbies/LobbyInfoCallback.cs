namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>A lobby's data, or null and the reason.</summary>
public delegate void LobbyInfoCallback(LobbyDataPacket? info, string? error);
