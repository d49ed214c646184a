using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>A game server's report that the player of a master peer left its room.</summary>
public class PlayerLeftRoomPacket : SerializablePacket
{
    public int PeerId { get; set; }

    public int RoomId { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(PeerId);
        writer.Write(RoomId);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        PeerId = reader.ReadInt32();
        RoomId = reader.ReadInt32();
    }
}
