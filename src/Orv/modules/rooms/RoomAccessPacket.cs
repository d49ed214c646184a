using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>Where a room is and the one-time token that admits its holder there.</summary>
public class RoomAccessPacket : SerializablePacket
{
    // Enough of the token to tell two accesses apart in a log without making the line a key.
    private const int LoggedTokenChars = 8;

    public string Token { get; set; } = string.Empty;

    public string RoomIp { get; set; } = string.Empty;

    public int RoomPort { get; set; }

    public int RoomId { get; set; }

    /// <summary>The scene the client opens to play in the room.</summary>
    public string SceneName { get; set; } = string.Empty;

    public Dictionary<string, string>? Properties { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Token);
        writer.Write(RoomIp);
        writer.Write(RoomPort);
        writer.Write(RoomId);
        writer.Write(SceneName);
        writer.Write(Properties);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Token = reader.ReadString();
        RoomIp = reader.ReadString();
        RoomPort = reader.ReadInt32();
        RoomId = reader.ReadInt32();
        SceneName = reader.ReadString();
        Properties = reader.ReadDictionary();
    }

    /// <summary>The log form. The token admits a player until it is used, so only its start is shown.</summary>
    public override string ToString() =>
        $"[RoomAccessPacket| PublicAddress: {RoomIp}:{RoomPort}, RoomId: {RoomId}, Token: {MaskedToken}, " +
        $"Properties: {Properties.ToReadableString()}]";

    private string MaskedToken => Token.Length <= LoggedTokenChars ? new string('*', Token.Length) : Token[..LoggedTokenChars] + "...";
}
