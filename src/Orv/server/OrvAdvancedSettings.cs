using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>Process-wide settings a host may change before it opens any connection.</summary>
public sealed class OrvAdvancedSettings
{
    public IMessageFactory MessageFactory { get; set; } = new MessageFactory();

    public OrvLogController Logging { get; } = new();
}
