using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>Pushed to the requesting client on every status change of its task.</summary>
public class SpawnStatusUpdatePacket : SerializablePacket
{
    public int SpawnId { get; set; }

    public SpawnStatus Status { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(SpawnId);
        writer.Write((int)Status);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        SpawnId = reader.ReadInt32();
        Status = (SpawnStatus)reader.ReadInt32();
    }
}
