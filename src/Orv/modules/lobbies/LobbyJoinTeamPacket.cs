/*
 * Carries a lobby id and a team name, the key of a team within its lobby, as an int32 followed by
 * a string.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>A member's request to move to another team.</summary>
public class LobbyJoinTeamPacket : SerializablePacket
{
    public int LobbyId { get; set; }

    public string TeamName { get; set; } = string.Empty;

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(LobbyId);
        writer.Write(TeamName);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        // Nothing on the wire names the fields, so this order must match the writer's.
        LobbyId = reader.ReadInt32();
        TeamName = reader.ReadString();
    }
}
