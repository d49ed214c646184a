namespace HexKnockout.Framework.Net;

/// <summary>
/// A server socket whose connections live in memory. Like the real transports it announces
/// connections and delivers messages on the main thread in the frame pump, never during a send.
/// </summary>
public sealed class InMemoryServerSocket : IServerSocket, IUpdatable
{
    private readonly List<InMemoryPeer> _serverEnds = new();
    private readonly List<InMemoryPeer> _pendingConnects = new();
    private int _port = -1;

    public event PeerActionHandler? Connected;

    public event PeerActionHandler? OnConnected
    {
        add => Connected += value;
        remove => Connected -= value;
    }

    public event PeerActionHandler? Disconnected;

    public event PeerActionHandler? OnDisconnected
    {
        add => Disconnected += value;
        remove => Disconnected -= value;
    }

    /// <summary>The peers of the open connections, server ends.</summary>
    public IReadOnlyList<InMemoryPeer> Peers => _serverEnds;

    public void Listen(int port)
    {
        InMemoryNetwork.Listen(port, this);
        _port = port;
        VyUpdateRunner.Instance.Add(this);
    }

    public void Stop()
    {
        VyUpdateRunner.Instance.Remove(this);
        if (_port >= 0)
            InMemoryNetwork.Release(_port, this);
        _port = -1;
        foreach (var peer in _serverEnds.ToArray())
            peer.Disconnect("Stopping");
    }

    /// <summary>Opens a connection; the server announces it in the next frame pump.</summary>
    internal InMemoryPeer Accept()
    {
        var (client, server) = InMemoryPeer.CreatePair();
        server.Disconnected += OnPeerDisconnected;
        _pendingConnects.Add(server);
        return client;
    }

    /// <summary>Announces new connections, then delivers every waiting message of every connection.</summary>
    public void Update()
    {
        if (_pendingConnects.Count > 0)
        {
            var fresh = _pendingConnects.ToArray();
            _pendingConnects.Clear();
            foreach (var peer in fresh)
            {
                if (!peer.IsConnected)
                    continue;
                _serverEnds.Add(peer);
                Connected?.Invoke(peer);
            }
        }

        foreach (var peer in _serverEnds.ToArray())
            peer.DeliverPending();
    }

    private void OnPeerDisconnected(IPeer peer)
    {
        var end = (InMemoryPeer)peer;
        end.Disconnected -= OnPeerDisconnected;
        if (_serverEnds.Remove(end))
            Disconnected?.Invoke(end);
        else
            _pendingConnects.Remove(end);
        end.Dispose();
    }
}
