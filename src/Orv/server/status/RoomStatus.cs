namespace HexKnockout.Framework.Server;

/// <summary>One registered room as the status page lists it.</summary>
public sealed record RoomStatus(int Id, string Name, int Players, int MaxPlayers, bool IsPublic, string Address);
