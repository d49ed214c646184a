using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>The master's order to a spawner to kill the process of a task.</summary>
public class KillSpawnedProcessPacket : SerializablePacket
{
    public int SpawnerId { get; set; }

    public int SpawnId { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(SpawnerId);
        writer.Write(SpawnId);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        SpawnerId = reader.ReadInt32();
        SpawnId = reader.ReadInt32();
    }
}
