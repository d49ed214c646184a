namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>The outcome of a room registration: the room's controller, or null and the reason.</summary>
public delegate void RoomCreationCallback(RoomController? controller, string? error);
