namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>Makes (or refuses) an access for <paramref name="requester"/> and hands it to <paramref name="giveAccess"/>.</summary>
public delegate void RoomAccessProvider(UsernameAndPeerIdPacket requester, RoomAccessProviderCallback giveAccess);
