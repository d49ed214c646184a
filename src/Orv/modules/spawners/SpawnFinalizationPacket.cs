using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>What a started process hands its requester when it is ready (typically its room id).</summary>
public class SpawnFinalizationPacket : SerializablePacket
{
    public int SpawnId { get; set; }

    public Dictionary<string, string>? FinalizationData { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(SpawnId);
        writer.Write(FinalizationData);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        SpawnId = reader.ReadInt32();
        FinalizationData = reader.ReadDictionary();
    }
}
