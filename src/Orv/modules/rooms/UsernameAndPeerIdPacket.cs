using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>Who a master peer is: its id on the master and its user name (empty when not logged in).</summary>
public class UsernameAndPeerIdPacket : SerializablePacket
{
    public string Username { get; set; } = string.Empty;

    public int PeerId { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Username);
        writer.Write(PeerId);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Username = reader.ReadString();
        PeerId = reader.ReadInt32();
    }

    public override string ToString() => $"[Username: {Username}, Peer ID: {PeerId}]";
}
