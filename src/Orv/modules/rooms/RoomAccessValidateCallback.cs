namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>The outcome of a token validation: who the token belonged to, or null and the reason.</summary>
public delegate void RoomAccessValidateCallback(UsernameAndPeerIdPacket? usernameAndPeerId, string? error);
