namespace HexKnockout.Framework.Modules.Chat;

/// <summary>The names of a channel's members, or an empty list and the error text.</summary>
public delegate void ChatUsersCallback(List<string> users, string? error);
