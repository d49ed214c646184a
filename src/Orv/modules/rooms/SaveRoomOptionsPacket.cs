/*
 * Carries a room id and a complete set of options from a game server to the master, where
 * HandleSaveRoomOptions puts them in place of the room's current ones.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>New options for a registered room; they replace the old ones whole.</summary>
public class SaveRoomOptionsPacket : SerializablePacket
{
    public int RoomId { get; set; }

    public RoomOptions Options { get; set; } = new();

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(RoomId);
        writer.Write(Options);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        RoomId = reader.ReadInt32();
        // The nested options are read last, as written, into a new instance.
        Options = reader.ReadPacket(new RoomOptions());
    }
}
