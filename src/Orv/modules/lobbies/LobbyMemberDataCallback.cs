namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>A lobby member's data, or null and the reason.</summary>
public delegate void LobbyMemberDataCallback(LobbyMemberData? memberData, string? error);
