namespace HexKnockout.Framework.Modules.Chat;

/// <summary>The names of the channels the user is in, or an empty list and the error text.</summary>
public delegate void ChatChannelsCallback(List<string> channels, string? error);
