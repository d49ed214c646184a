namespace HexKnockout.Framework.Net;

/// <summary>
/// Base of every packet. Nothing on the wire marks a packet's start, end or type: the reader
/// must know which packet comes and read its fields in the order they were written.
/// </summary>
public abstract class SerializablePacket : ISerializablePacket
{
    public virtual byte[] ToBytes()
    {
        var stream = new MemoryStream();
        using (var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream))
            ToBinaryWriter(writer);
        return stream.ToArray();
    }

    public abstract void ToBinaryWriter(EndianBinaryWriter writer);

    public abstract void FromBinaryReader(EndianBinaryReader reader);

    /// <summary>Fills <paramref name="packet"/> from <paramref name="data"/> and returns it.</summary>
    public static T FromBytes<T>(byte[] data, T packet)
        where T : ISerializablePacket
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(packet);
        using var reader = new EndianBinaryReader(EndianBitConverter.Big, new MemoryStream(data, writable: false));
        packet.FromBinaryReader(reader);
        return packet;
    }
}
