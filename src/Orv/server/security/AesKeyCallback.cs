namespace HexKnockout.Framework.Server;

/// <summary>Receives a connection's shared secret, or null when the key exchange failed.</summary>
public delegate void AesKeyCallback(string? aesKey);
