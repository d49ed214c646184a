using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>A client's request for a new game server.</summary>
public class ClientsSpawnRequestPacket : SerializablePacket
{
    /// <summary>Only spawners of this region are considered; empty means any.</summary>
    public string Region { get; set; } = string.Empty;

    /// <summary>Handed to the started process as its task's properties.</summary>
    public Dictionary<string, string>? Options { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Region);
        writer.Write(Options);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Region = reader.ReadString();
        Options = reader.ReadDictionary();
    }
}
