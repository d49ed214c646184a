using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>A spawner's report that the process of a task is running.</summary>
public class SpawnedProcessStartedPacket : SerializablePacket
{
    public int SpawnId { get; set; }

    public int ProcessId { get; set; }

    /// <summary>The text form of the launch arguments, for logs.</summary>
    public string CmdArgs { get; set; } = string.Empty;

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(SpawnId);
        writer.Write(ProcessId);
        writer.Write(CmdArgs);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        SpawnId = reader.ReadInt32();
        ProcessId = reader.ReadInt32();
        CmdArgs = reader.ReadString();
    }
}
