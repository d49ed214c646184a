namespace HexKnockout.Framework.Modules.Auth;

/// <summary>The account behind a peer of the master, or the error text.</summary>
public delegate void PeerAccountInfoCallback(PeerAccountInfoPacket? info, string? error);
