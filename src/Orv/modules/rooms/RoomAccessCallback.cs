namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>The outcome of an access request: the access, or null and the reason.</summary>
public delegate void RoomAccessCallback(RoomAccessPacket? access, string? error);
