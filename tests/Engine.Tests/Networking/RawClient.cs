/*
 * Gives tests a client end without a NetworkManager, so they decide every byte that the server
 * gets. Record and Hello build the bytes, Send passes them on unchanged, and Step both advances
 * the engine and polls the transport. The connection flags change only during that polling, so a
 * test has to step through this class to notice a connect or a drop.
 */
using HexKnockout.Engine.Networking;
using HexKnockout.Engine.Networking.Transport;
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Tests.Networking;

/// <summary>A connection on the in-memory network that sends whatever bytes a test gives it.</summary>
internal sealed class RawClient : ITransportListener
{
    private readonly INetTransport _transport;
    private readonly int _handle;

    public RawClient(InMemoryNetwork network, int port)
    {
        _transport = network.CreateTransport();
        _handle = _transport.Connect("localhost", port);
    }

    public bool IsConnected { get; private set; }

    public bool WasDisconnected { get; private set; }

    public int PacketsReceived { get; private set; }

    /// <summary>
    /// The start returned by BeginRecord goes back to EndRecord once the payload is written, since
    /// the length in front of it is known only then.
    /// </summary>
    public static byte[] Record(MessageKind kind, Action<NetWriter> payload)
    {
        var writer = new NetWriter();
        var at = writer.BeginRecord(kind);
        payload(writer);
        writer.EndRecord(at);
        return writer.Written.ToArray();
    }

    /// <summary>
    /// Both values have to match what the server expects; a different number in front gets the
    /// connection dropped as malformed.
    /// </summary>
    public static byte[] Hello() => Record(MessageKind.Hello, w =>
    {
        w.WriteInt32(0x314E4B48);
        w.WriteByte(1);
    });

    public void Send(byte[] bytes, bool sequenced = false) => _transport.Send(_handle, bytes, sequenced);

    /// <summary>Steps the engine frame by frame, draining this client's events after each.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            NetFixture.Steps(1);
            _transport.Poll(this);
        }
    }

    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        // Checks before each frame, so a condition that already holds costs none.
        for (var i = 0; i < maxFrames && !condition(); i++)
            Step(1);
        Assert.True(condition(), "the condition did not come true in time");
    }

    bool ITransportListener.AcceptConnection() => false;

    void ITransportListener.OnConnected(int handle) => IsConnected = true;

    void ITransportListener.OnDisconnected(int handle)
    {
        IsConnected = false;
        // Stays set from here on, so a test can still see the drop later.
        WasDisconnected = true;
    }

    void ITransportListener.OnReceived(int handle, byte[] buffer, int offset, int count, bool sequenced) => PacketsReceived++;
}
