using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>What a game server tells the master about its room when it registers or saves it.</summary>
public class RoomOptions : SerializablePacket
{
    /// <summary>Room name shown in game lists.</summary>
    public string Name { get; set; } = "Unnamed";

    /// <summary>Public address clients connect to.</summary>
    public string RoomIp { get; set; } = string.Empty;

    /// <summary>Port clients connect to.</summary>
    public int RoomPort { get; set; } = -1;

    /// <summary>Whether the matchmaker lists the room.</summary>
    public bool IsPublic { get; set; }

    /// <summary>Capacity; 0 means no limit is enforced.</summary>
    public int MaxPlayers { get; set; }

    /// <summary>Empty means no password.</summary>
    public string Password { get; set; } = string.Empty;

    /// <summary>Seconds an issued access stays valid before the client must present it.</summary>
    public float AccessTimeoutPeriod { get; set; } = 10f;

    /// <summary>Carried and stored; the master does not consult it.</summary>
    public bool AllowUsersRequestAccess { get; set; } = true;

    /// <summary>Free properties of the room, returned with accesses and game lists.</summary>
    public Dictionary<string, string>? Properties { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Name);
        writer.Write(RoomIp);
        writer.Write(RoomPort);
        writer.Write(IsPublic);
        writer.Write(MaxPlayers);
        writer.Write(Password);
        writer.Write(AccessTimeoutPeriod);
        writer.Write(AllowUsersRequestAccess);
        writer.Write(Properties);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Name = reader.ReadString();
        RoomIp = reader.ReadString();
        RoomPort = reader.ReadInt32();
        IsPublic = reader.ReadBoolean();
        MaxPlayers = reader.ReadInt32();
        Password = reader.ReadString();
        AccessTimeoutPeriod = reader.ReadSingle();
        AllowUsersRequestAccess = reader.ReadBoolean();
        Properties = reader.ReadDictionary();
    }
}
