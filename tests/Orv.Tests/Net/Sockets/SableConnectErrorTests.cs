/*
 * Connects the framework's client to a bare LiteNetLib listener that rejects every request, then
 * checks that the reason is logged and the client ends Disconnected.
 */
using System.Net;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;
using LiteNetLib;

namespace HexKnockout.Framework.Tests.Net.Sockets;

public sealed class SableConnectErrorTests : FrameworkTest
{
    [Fact]
    public void AConnectTheOtherSideRejectsIsLoggedWithItsReasonAndEndsDisconnected()
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request => request.Reject();
        var refusing = new NetManager(listener);
        Assert.True(refusing.Start(IPAddress.Loopback, IPAddress.IPv6None, 0));
        var client = new ClientSocketSable();
        try
        {
            client.Connect("127.0.0.1", refusing.LocalPort);
            // Stepping the engine does not drive the bare listener, so the condition polls it
            // before each check; without that poll the request would never be handled and the wait
            // would time out.
            Pump.Until(() => { refusing.PollEvents(); return client.Status == ConnectionStatus.Disconnected; }, "the rejection");

            var error = Assert.Single(Log.Errors).Text;
            Assert.StartsWith("Error on ConnectEvent. ConnectionId: ", error);
            Assert.EndsWith("error: ConnectionRejected", error);
            Assert.Contains(Log.Lines, line => line.Text == "Disconnect event!");
            Log.Clear();
        }
        finally
        {
            client.Disconnect();
            refusing.Stop();
        }
    }
}
