using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>What a spawner tells the master about itself when it registers.</summary>
public class SpawnerOptions : SerializablePacket
{
    /// <summary>Public address of the spawner machine, passed to the processes it starts.</summary>
    public string MachineIp { get; set; } = "xxx.xxx.xxx.xxx";

    /// <summary>Most processes running at once; 0 means no limit.</summary>
    public int MaxProcesses { get; set; }

    /// <summary>Free spawner properties.</summary>
    public Dictionary<string, string>? Properties { get; set; }

    /// <summary>Region name spawn requests filter by, compared exactly.</summary>
    public string Region { get; set; } = "International";

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(MachineIp);
        writer.Write(MaxProcesses);
        writer.Write(Properties);
        writer.Write(Region);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        MachineIp = reader.ReadString();
        MaxProcesses = reader.ReadInt32();
        Properties = reader.ReadDictionary();
        Region = reader.ReadString();
    }

    public override string ToString() =>
        $"PublicIp: {MachineIp}, MaxProcesses: {MaxProcesses}, Region: {Region}, Properties: {Properties.ToReadableString()}";
}
