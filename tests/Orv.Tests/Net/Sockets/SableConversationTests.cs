/*
 * Runs the shared socket conversations over the Sable pair by supplying its server, client, unused
 * UDP port and the way a failed attempt ends.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Net.Sockets;

public sealed class SableConversationTests : SocketConversationTests
{
    protected override IServerSocket CreateServer() => new ServerSocketSable();

    protected override int Listen(IServerSocket server)
    {
        var socket = (ServerSocketSable)server;
        socket.Listen(0);
        return socket.Port;
    }

    protected override IClientSocket CreateClientSocket() => new ClientSocketSable();

    protected override int UnusedPort() => FreePort.Udp();

    /// <summary>The transport's time limit (10 s by default) ends the attempt Disconnected.</summary>
    protected override void AssertAttemptEnds(IClientSocket client)
    {
        // 200 frames of 0.05 s, on top of the time the calling test has already stepped, so the
        // limit is surely passed.
        Pump.Advance(10f);
        Assert.Equal(ConnectionStatus.Disconnected, client.Status);
        Assert.False(client.IsConnecting);
    }
}
