using HexKnockout.Engine.Networking;
using HexKnockout.Engine.Networking.Transport;

namespace HexKnockout.Engine.Tests.Networking;

/// <summary>A listening end on the in-memory network that answers a client's handshake with whatever bytes a test gives it.</summary>
internal sealed class RawServer : ITransportListener
{
    private readonly INetTransport _transport;
    private int _client;

    public RawServer(InMemoryNetwork network)
    {
        _transport = network.CreateTransport();
        Assert.True(_transport.Listen(0));
        Port = _transport.LocalPort;
    }

    public int Port { get; }

    public bool HeardHello { get; private set; }

    public void Send(byte[] bytes) => _transport.Send(_client, bytes, sequenced: false);

    /// <summary>Steps the engine frame by frame, draining this server's events after each.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 900)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            NetFixture.Steps(1);
            _transport.Poll(this);
        }

        Assert.True(condition(), "the condition did not come true in time");
    }

    bool ITransportListener.AcceptConnection() => true;

    void ITransportListener.OnConnected(int handle) => _client = handle;

    void ITransportListener.OnDisconnected(int handle)
    {
    }

    void ITransportListener.OnReceived(int handle, byte[] buffer, int offset, int count, bool sequenced) => HeardHello = true;
}
