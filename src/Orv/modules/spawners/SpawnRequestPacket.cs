using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>The master's order to a spawner to start a process for a task.</summary>
public class SpawnRequestPacket : SerializablePacket
{
    public int SpawnerId { get; set; }

    public int SpawnId { get; set; }

    /// <summary>The one-time code the started process proves its task with.</summary>
    public string SpawnCode { get; set; } = string.Empty;

    /// <summary>Appended to the process's launch arguments, split at spaces.</summary>
    public string CustomArgs { get; set; } = string.Empty;

    /// <summary>When not empty, the executable to start instead of the spawner's own choice.</summary>
    public string OverrideExePath { get; set; } = string.Empty;

    public Dictionary<string, string>? Properties { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(SpawnerId);
        writer.Write(SpawnId);
        writer.Write(SpawnCode);
        writer.Write(CustomArgs);
        writer.Write(OverrideExePath);
        writer.Write(Properties);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        SpawnerId = reader.ReadInt32();
        SpawnId = reader.ReadInt32();
        SpawnCode = reader.ReadString();
        CustomArgs = reader.ReadString();
        OverrideExePath = reader.ReadString();
        Properties = reader.ReadDictionary();
    }
}
