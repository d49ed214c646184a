using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>What clients and game servers learn of one lobby member.</summary>
public class LobbyMemberData : SerializablePacket
{
    public Dictionary<string, string> Properties { get; set; } = new();

    public bool IsReady { get; set; }

    public string Username { get; set; } = string.Empty;

    /// <summary>The name of the member's team; empty when it has none.</summary>
    public string Team { get; set; } = string.Empty;

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Properties);
        writer.Write(IsReady);
        writer.Write(Username);
        writer.Write(Team);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Properties = reader.ReadDictionary();
        IsReady = reader.ReadBoolean();
        Username = reader.ReadString();
        Team = reader.ReadString();
    }
}
