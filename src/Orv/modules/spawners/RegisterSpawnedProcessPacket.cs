/*
 * Carries the spawn id and code that RegisterSpawnedProcess sends to the master to claim a task.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>A started process claiming its spawn task with the task's one-time code.</summary>
public class RegisterSpawnedProcessPacket : SerializablePacket
{
    public int SpawnId { get; set; }

    public string SpawnCode { get; set; } = string.Empty;

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(SpawnId);
        writer.Write(SpawnCode);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        // The values are written without names, so the id must be read before the code, just as
        // ToBinaryWriter writes them.
        SpawnId = reader.ReadInt32();
        SpawnCode = reader.ReadString();
    }
}
