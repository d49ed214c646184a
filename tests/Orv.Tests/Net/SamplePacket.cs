/*
 * Packet used by the serialization tests, whose fields go into the stream without names or tags,
 * so writing and reading must keep the same order and types.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Net;

/// <summary>A packet with one field of each kind the framework's packets use.</summary>
internal sealed class SamplePacket : SerializablePacket
{
    public int Number { get; set; }

    public string Text { get; set; } = string.Empty;

    public bool Flag { get; set; }

    public float Ratio { get; set; }

    public Dictionary<string, string>? Properties { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        writer.Write(Number);
        writer.Write(Text);
        writer.Write(Flag);
        writer.Write(Ratio);
        // May be null, as it is in tests that set just Number and Text.
        writer.Write(Properties);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        Number = reader.ReadInt32();
        Text = reader.ReadString();
        Flag = reader.ReadBoolean();
        Ratio = reader.ReadSingle();
        Properties = reader.ReadDictionary();
    }
}
