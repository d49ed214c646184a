/*
 * Carries a single changed property, key and new value, with the lobby and the user name it
 * belongs to, so the member's other properties need not be sent again.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>Tells the members that one member's property changed.</summary>
public class LobbyMemberPropChangePacket : SerializablePacket
{
    public int LobbyId { get; set; }

    public string Username { get; set; } = string.Empty;

    public string Property { get; set; } = string.Empty;

    public string Value { get; set; } = string.Empty;

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(LobbyId);
        writer.Write(Username);
        writer.Write(Property);
        writer.Write(Value);
    }

    /// <summary>
    /// Three strings follow the id, so swapping two of them on one side only would raise no error
    /// but put, say, the value under Property.
    /// </summary>
    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        LobbyId = reader.ReadInt32();
        Username = reader.ReadString();
        Property = reader.ReadString();
        Value = reader.ReadString();
    }
}
