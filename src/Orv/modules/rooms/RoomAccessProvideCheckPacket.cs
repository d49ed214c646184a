using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>The master's question to a room's game server: may this peer have an access?</summary>
public class RoomAccessProvideCheckPacket : SerializablePacket
{
    public int PeerId { get; set; }

    public int RoomId { get; set; }

    /// <summary>The requester's user name; empty when it is not logged in.</summary>
    public string Username { get; set; } = string.Empty;

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(PeerId);
        writer.Write(RoomId);
        writer.Write(Username);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        PeerId = reader.ReadInt32();
        RoomId = reader.ReadInt32();
        Username = reader.ReadString();
    }
}
