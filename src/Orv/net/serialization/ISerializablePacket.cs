namespace HexKnockout.Framework.Net;

/// <summary>A record that writes its fields in a fixed order and reads them back in the same order.</summary>
public interface ISerializablePacket
{
    void ToBinaryWriter(EndianBinaryWriter writer);

    void FromBinaryReader(EndianBinaryReader reader);

    byte[] ToBytes();
}
