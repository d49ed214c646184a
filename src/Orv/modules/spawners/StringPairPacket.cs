/*
 * Carries two strings as A followed by B; no names are written with them, so the reader must take
 * them in exactly the writer's order and both methods have to change together.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>Two strings.</summary>
public class StringPairPacket : SerializablePacket
{
    public string A { get; set; } = string.Empty;

    public string B { get; set; } = string.Empty;

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(A);
        writer.Write(B);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        A = reader.ReadString();
        B = reader.ReadString();
    }
}
