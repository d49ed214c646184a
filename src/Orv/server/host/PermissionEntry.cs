namespace HexKnockout.Framework.Server;

/// <summary>A permission key a server accepts and the level it grants; filled from the deployment's settings.</summary>
public sealed class PermissionEntry
{
    public string Key = "";

    public int PermissionLevel;

    // The key is a secret: keep it out of any log line that prints an entry.
    public override string ToString() => $"PermissionEntry(level {PermissionLevel})";
}
