/*
 * Carries two numbers whose meaning depends on the message: UpdateProcessesCount puts the spawner
 * id in A and the process count in B. Reading must keep the order of writing.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>Two int32 values.</summary>
public class IntPairPacket : SerializablePacket
{
    public int A { get; set; }

    public int B { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(A);
        writer.Write(B);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        A = reader.ReadInt32();
        B = reader.ReadInt32();
    }
}
