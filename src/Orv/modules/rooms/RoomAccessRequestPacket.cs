/*
 * Carries a client's room id, password and optional properties to the master, where
 * HandleGetRoomAccess checks the password and passes the properties on to the room's GetAccess.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>A client's request for access to a room.</summary>
public class RoomAccessRequestPacket : SerializablePacket
{
    public int RoomId { get; set; }

    public string Password { get; set; } = string.Empty;

    public Dictionary<string, string>? Properties { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(RoomId);
        writer.Write(Password);
        writer.Write(Properties);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        // Reads follow the order of the writes in ToBinaryWriter, so a field added or moved there
        // must change here too.
        RoomId = reader.ReadInt32();
        Password = reader.ReadString();
        Properties = reader.ReadDictionary();
    }
}
