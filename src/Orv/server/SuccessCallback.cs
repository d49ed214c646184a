namespace HexKnockout.Framework.Server;

/// <summary>The outcome of a request that yields nothing but success; <paramref name="error"/> is set when it failed.</summary>
public delegate void SuccessCallback(bool isSuccessful, string? error);
