using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>Process-wide settings a host may change before it opens any connection.</summary>
public sealed class OrvAdvancedSettings
{
    /// <summary>Makes the process's client sockets, the master connection among them.</summary>
    public Func<IClientSocket> ClientSocketFactory { get; set; } = () => new InMemoryClientSocket();

    /// <summary>Makes the listening sockets of server hosts.</summary>
    public Func<IServerSocket> ServerSocketFactory { get; set; } = () => new InMemoryServerSocket();

    public IMessageFactory MessageFactory { get; set; } = new MessageFactory();

    public OrvLogController Logging { get; } = new();
}
