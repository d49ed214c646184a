/*
 * Carries a batch of property keys and values for one lobby, the id written ahead of the
 * dictionary.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>A request to set lobby properties, applied in the order they are written.</summary>
public class LobbyPropertiesSetPacket : SerializablePacket
{
    public int LobbyId { get; set; }

    public Dictionary<string, string> Properties { get; set; } = new();

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(LobbyId);
        writer.Write(Properties);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        LobbyId = reader.ReadInt32();
        // Replaces the dictionary instead of merging into it, so entries the packet held before
        // the read are not kept.
        Properties = reader.ReadDictionary();
    }
}
