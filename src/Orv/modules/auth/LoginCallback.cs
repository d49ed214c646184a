namespace HexKnockout.Framework.Modules.Auth;

/// <summary>The outcome of a log-in: the account on success, otherwise the error text.</summary>
public delegate void LoginCallback(AccountInfoPacket? accountInfo, string? error);
