namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>An access provider's answer: the access, or null and the reason.</summary>
public delegate void RoomAccessProviderCallback(RoomAccessPacket? access, string? error);
