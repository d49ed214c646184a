/*
 * Describes one public game as it travels from the master to a client. MatchmakerModule also
 * serialises each entry to measure it against its answer limit, so longer texts or more properties
 * here leave room for fewer games. Writing and reading must keep the same field order, since the
 * values follow each other without names.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Matchmaker;

/// <summary>One entry of the list of public games.</summary>
public class GameInfoPacket : SerializablePacket
{
    /// <summary>The game server's address and port joined by ":".</summary>
    public string Address { get; set; } = string.Empty;

    /// <summary>Room id or lobby id.</summary>
    public int Id { get; set; }

    public GameInfoType Type { get; set; } = GameInfoType.Unknown;

    public string Name { get; set; } = string.Empty;

    public bool IsPasswordProtected { get; set; }

    /// <summary>Capacity; 0 means no limit.</summary>
    public int MaxPlayers { get; set; }

    public int OnlinePlayers { get; set; }

    public Dictionary<string, string>? Properties { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Address);
        writer.Write(Id);
        writer.Write((int)Type);
        writer.Write(Name);
        writer.Write(IsPasswordProtected);
        writer.Write(MaxPlayers);
        writer.Write(OnlinePlayers);
        writer.Write(Properties);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Address = reader.ReadString();
        Id = reader.ReadInt32();
        // The cast does not check the number: a value outside the enum, such as 3, is kept as it
        // is and does not become Unknown.
        Type = (GameInfoType)reader.ReadInt32();
        Name = reader.ReadString();
        IsPasswordProtected = reader.ReadBoolean();
        MaxPlayers = reader.ReadInt32();
        OnlinePlayers = reader.ReadInt32();
        Properties = reader.ReadDictionary();
    }

    /// <summary>
    /// With three players and no limit the players part reads "3/0".
    /// </summary>
    public override string ToString() =>
        $"[GameInfo: id: {Id}, address: {Address}, players: {OnlinePlayers}/{MaxPlayers}, type: {Type}]";
}
