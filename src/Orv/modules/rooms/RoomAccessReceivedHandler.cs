namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>A client received an access to a room.</summary>
public delegate void RoomAccessReceivedHandler(RoomAccessPacket access);
