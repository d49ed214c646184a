using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Chat;

/// <summary>
/// One chat message. The text is carried as plain data: nothing on the master reads meaning into
/// it. <see cref="Sender"/> is always overwritten by the master with the sender's chat name.
/// </summary>
public sealed class ChatMessagePacket : SerializablePacket
{
    public ChatMessageType Type { get; set; } = ChatMessageType.Unknown;

    /// <summary>A user name, or a channel name; empty for the sender's default channel.</summary>
    public string Receiver { get; set; } = string.Empty;

    public string Sender { get; set; } = string.Empty;

    public string Message { get; set; } = string.Empty;

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write((byte)Type);
        writer.Write(Receiver);
        writer.Write(Sender);
        writer.Write(Message);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Type = (ChatMessageType)reader.ReadByte();
        Receiver = reader.ReadString();
        Sender = reader.ReadString();
        Message = reader.ReadString();
    }
}
