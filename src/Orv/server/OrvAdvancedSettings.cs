using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>Process-wide settings a host may change before it opens any connection.</summary>
public sealed class OrvAdvancedSettings
{
    /// <summary>
    /// Makes the process's client sockets, the master connection among them. WebSocket by default;
    /// a deployment on the low-level transport sets both factories to the Sable sockets.
    /// </summary>
    public Func<IClientSocket> ClientSocketFactory { get; set; } = () => new ClientSocketWs();

    /// <summary>Makes the listening sockets of server hosts; WebSocket by default.</summary>
    public Func<IServerSocket> ServerSocketFactory { get; set; } = () => new ServerSocketWs();

    public IMessageFactory MessageFactory { get; set; } = new MessageFactory();

    public OrvLogController Logging { get; } = new();
}
