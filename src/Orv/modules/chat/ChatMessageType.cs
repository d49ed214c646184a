namespace HexKnockout.Framework.Modules.Chat;

/// <summary>Whether a chat message goes to one user or to a channel.</summary>
public enum ChatMessageType : byte
{
    Unknown = 0,
    PrivateMessage = 1,
    ChannelMessage = 2,
}
