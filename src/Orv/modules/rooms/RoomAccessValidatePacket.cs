/*
 * Carries a token and a room id from a game server to the master, whose HandleValidateRoomAccess
 * replies with the holder's peer id and user name if the room accepts the token.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>A game server's request that the master confirm a token a player presented.</summary>
public class RoomAccessValidatePacket : SerializablePacket
{
    public string Token { get; set; } = string.Empty;

    public int RoomId { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Token);
        writer.Write(RoomId);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        // Token precedes RoomId, as in ToBinaryWriter.
        Token = reader.ReadString();
        RoomId = reader.ReadInt32();
    }
}
