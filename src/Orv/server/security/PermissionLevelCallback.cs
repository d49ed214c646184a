namespace HexKnockout.Framework.Server;

/// <summary>The outcome of a permission request: the level on success, otherwise the error text.</summary>
public delegate void PermissionLevelCallback(int? permissionLevel, string? error);
