/*
 * Checks over in-memory sockets that a handler set on an OrvBaseClient reaches its socket,
 * replaces an earlier one for the same opcode, and follows the client to a new connection. The
 * constructor opens a bare listening socket instead of a host, and accepted peers collect in
 * _serverPeers. A test therefore connects first, sends from the server-side peer, then steps
 * frames so that the message can arrive.
 */
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.Server.Host;

namespace HexKnockout.Framework.Tests.Server.Connection;

public sealed class OrvBaseClientTests : HostTest
{
    private const short Notice = 500;
    private readonly InMemoryServerSocket _listener = new();
    private readonly List<IPeer> _serverPeers = [];

    public OrvBaseClientTests()
    {
        // Hooked up before listening starts, so peers are stored in connection order: index 0
        // belongs to a test's first Connect(), index 1 to its second.
        _listener.Connected += _serverPeers.Add;
        _listener.Listen(Port);
    }

    public override void Dispose()
    {
        _listener.Stop();
        base.Dispose();
    }

    private sealed class SampleApi(IClientSocket connection) : OrvBaseClient(connection);

    [Fact]
    public void ALaterHandlerForAnOpcodeReplacesTheEarlierOneOnTheObjectAndTheSocket()
    {
        var socket = Connect();
        var api = new SampleApi(socket);
        var heard = new List<string>();

        api.SetHandler(Notice, m => heard.Add("first " + m.AsString()));
        api.SetHandler(new PacketHandler(Notice, m => heard.Add("second " + m.AsString())));
        _serverPeers[0].SendMessage(Notice, "hello");
        Frames(2);

        Assert.Equal(["second hello"], heard);
    }

    [Fact]
    public void ChangingTheConnectionRegistersEveryHandlerOnTheNewSocketToo()
    {
        var old = Connect();
        var api = new SampleApi(old);
        var heard = new List<string>();
        api.SetHandler(Notice, m => heard.Add(m.AsString()));

        var replacement = Connect();
        api.ChangeConnection(replacement);
        _serverPeers[1].SendMessage(Notice, "to the new socket");
        // The old socket is still connected and keeps its handler, so both messages are heard; the
        // assertion sorts them because their arrival order is not part of the rule.
        _serverPeers[0].SendMessage(Notice, "to the old socket");
        Frames(2);

        Assert.Same(replacement, api.Connection);
        Assert.Equal(["to the new socket", "to the old socket"], heard.Order());
    }

    [Fact]
    public void TheFacadeGroupsTalkOverTheMasterConnection()
    {
        Assert.Same(Orv.Connection, Orv.Client.Connection);
        Assert.Same(Orv.Connection, Orv.Server.Connection);
        Assert.Same(Orv.Connection, Orv.Security.Connection);
    }
}
