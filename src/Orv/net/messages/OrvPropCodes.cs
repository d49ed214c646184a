namespace HexKnockout.Framework.Net;

/// <summary>Keys of the framework's entries in a peer's property table; the values never travel.</summary>
public static class OrvPropCodes
{
    public const short Start = 32000;
    public const short RegisteredRooms = 32001;
    public const short RegisteredSpawners = 32002;
    public const short ClientSpawnRequest = 32003;
}
