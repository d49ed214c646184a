/*
 * Carries one lobby team over the network: the sender writes the four values in a fixed order and
 * the receiver reads them back in the same one, as nothing in the data names a field.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>What clients learn of one lobby team.</summary>
public class LobbyTeamData : SerializablePacket
{
    public string Name { get; set; } = string.Empty;

    public int MinPlayers { get; set; }

    public int MaxPlayers { get; set; }

    public Dictionary<string, string> Properties { get; set; } = new();

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Name);
        writer.Write(MinPlayers);
        writer.Write(MaxPlayers);
        writer.Write(Properties);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Name = reader.ReadString();
        // Both limits are int32, so swapping these two reads would go unnoticed and exchange them.
        MinPlayers = reader.ReadInt32();
        MaxPlayers = reader.ReadInt32();
        Properties = reader.ReadDictionary();
    }
}
