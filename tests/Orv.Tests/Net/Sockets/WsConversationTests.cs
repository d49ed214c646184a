/*
 * Runs the shared socket conversations over the WebSocket pair by supplying its server, client,
 * unused TCP port and the way a failed attempt ends.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Net.Sockets;

public sealed class WsConversationTests : SocketConversationTests
{
    protected override IServerSocket CreateServer() => new ServerSocketWs();

    protected override int Listen(IServerSocket server)
    {
        var socket = (ServerSocketWs)server;
        // Port 0 lets the system choose; the real number is known only after listening.
        socket.Listen(0);
        return socket.Port;
    }

    protected override IClientSocket CreateClientSocket() => new ClientSocketWs();

    protected override int UnusedPort() => FreePort.Tcp();

    /// <summary>The failure is logged and the status stays Connecting: it never was open.</summary>
    protected override void AssertAttemptEnds(IClientSocket client)
    {
        // The refusal comes from the socket's own threads, so frames of no length are enough to
        // wait for it.
        Pump.Until(() => !client.IsConnecting, "the attempt to fail", 0f);
        Assert.Equal(ConnectionStatus.Connecting, client.Status);
        Assert.StartsWith("Failed to connect to ws://127.0.0.1:", Assert.Single(Log.Errors).Text);
    }
}
