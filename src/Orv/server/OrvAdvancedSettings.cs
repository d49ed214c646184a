namespace HexKnockout.Framework.Server;

/// <summary>Process-wide settings a host may change before it opens any connection.</summary>
public sealed class OrvAdvancedSettings
{
    public OrvLogController Logging { get; } = new();
}
