using HexKnockout.Framework.Net;

namespace HexKnockout.Benchmarks;

/// <summary>The shape of the rooms module's options packet: a few strings, ints, bools, a float and properties.</summary>
public sealed class RoomOptionsSizedPacket : SerializablePacket
{
    public string Name { get; set; } = "Unnamed";

    public string RoomIp { get; set; } = string.Empty;

    public int RoomPort { get; set; } = -1;

    public bool IsPublic { get; set; }

    public int MaxPlayers { get; set; }

    public string Password { get; set; } = string.Empty;

    public float AccessTimeoutPeriod { get; set; } = 10;

    public bool AllowUsersRequestAccess { get; set; } = true;

    public Dictionary<string, string>? Properties { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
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
