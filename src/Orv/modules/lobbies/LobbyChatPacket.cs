using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>One line of lobby chat: a member's message or a notice of the lobby itself.</summary>
public class LobbyChatPacket : SerializablePacket
{
    public string Sender { get; set; } = string.Empty;

    public string Message { get; set; } = string.Empty;

    /// <summary>Set on the lobby's own notices of something that went wrong.</summary>
    public bool IsError { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Sender);
        writer.Write(Message);
        writer.Write(IsError);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Sender = reader.ReadString();
        Message = reader.ReadString();
        IsError = reader.ReadBoolean();
    }
}
