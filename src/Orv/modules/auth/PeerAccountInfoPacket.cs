/*
 * Carries a peer's id, account name and properties in binary form: ToBinaryWriter writes them and
 * FromBinaryReader fills an existing packet from the same sequence.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Auth;

/// <summary>Which account stands behind one of the master's peers; sent to game servers.</summary>
public sealed class PeerAccountInfoPacket : SerializablePacket
{
    public int PeerId { get; set; }

    public string Username { get; set; } = string.Empty;

    public Dictionary<string, string> Properties { get; set; } = [];

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(PeerId);
        writer.Write(Username);
        writer.WriteDictionary(Properties);
    }

    /// <summary>
    /// Values are recognised by position alone, so the reads must keep the order and types of the
    /// writes: id, name, then properties. Change both methods together.
    /// </summary>
    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        PeerId = reader.ReadInt32();
        Username = reader.ReadString();
        Properties = reader.ReadDictionary();
    }

    public override string ToString() =>
        $"[Peer account info: Peer ID: {PeerId}, Username: {Username}, Properties: {Properties.ToReadableString()}]";
}
