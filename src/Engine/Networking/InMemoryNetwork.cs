using HexKnockout.Engine.Networking.Transport;

namespace HexKnockout.Engine.Networking;

/// <summary>
/// A network inside the process for tests and benchmarks: give the same instance to the
/// <see cref="NetworkManager.Network"/> of a server and its clients and they talk without sockets.
/// Time is the engine's unscaled clock, so stepping the loop moves packets along. Like the real
/// transport, the reliable channel never loses or reorders; the sequenced channel may lose packets,
/// delivers some late and drops a packet older than one already delivered. Ports are matched
/// whatever the address.
/// </summary>
public sealed class InMemoryNetwork
{
    private readonly Dictionary<int, InMemoryTransport> _listeners = new();
    private readonly PriorityQueue<InMemoryDelivery, (double Due, long Order)> _inFlight = new();
    private readonly Random _random;
    private long _order;
    private int _nextFreePort = 40000;

    /// <param name="seed">Seeds loss and reordering so a run repeats exactly.</param>
    public InMemoryNetwork(int seed = 1)
    {
        _random = new Random(seed);
    }

    /// <summary>One-way delay of every packet, in seconds.</summary>
    public float Latency { get; set; }

    /// <summary>Share of sequenced packets lost, 0 to 1.</summary>
    public float LossRate { get; set; }

    /// <summary>Share of sequenced packets held back by up to twice the latency plus a frame.</summary>
    public float ReorderRate { get; set; }

    /// <summary>Sequenced packets lost so far.</summary>
    public long PacketsLost { get; private set; }

    internal static double Now => Time.UnscaledTimeExact;

    internal INetTransport CreateTransport() => new InMemoryTransport(this);

    internal int Bind(InMemoryTransport transport, int port)
    {
        if (port == 0)
        {
            while (_listeners.ContainsKey(_nextFreePort))
                _nextFreePort++;
            port = _nextFreePort++;
        }

        if (!_listeners.TryAdd(port, transport))
            return 0;
        return port;
    }

    internal void Unbind(InMemoryTransport transport)
    {
        if (transport.LocalPort != 0 && _listeners.TryGetValue(transport.LocalPort, out var bound) && bound == transport)
            _listeners.Remove(transport.LocalPort);
    }

    internal void Connect(InMemoryLink link, int port)
    {
        if (!_listeners.TryGetValue(port, out var server))
        {
            // Nobody listens there: the attempt fails after a round trip, as a refused one would.
            Queue(InMemoryDeliveryKind.Closed, link, Now + (2 * Latency), []);
            return;
        }

        // A request carries the client's link to the listening transport, which makes its own end.
        Queue(InMemoryDeliveryKind.Request, link, Now + Latency, [], target: server);
    }

    internal void Refuse(InMemoryLink clientLink) => Queue(InMemoryDeliveryKind.Closed, clientLink, Now + Latency, []);

    internal void Accepted(InMemoryLink clientLink) => Queue(InMemoryDeliveryKind.Accepted, clientLink, Now + Latency, []);

    internal void Close(InMemoryLink link)
    {
        var remote = link.Remote!;
        Queue(InMemoryDeliveryKind.Closed, remote, Math.Max(Now + Latency, remote.LastReliableDue), []);
    }

    internal void Send(InMemoryLink from, ReadOnlySpan<byte> data, bool sequenced)
    {
        var to = from.Remote!;
        var due = Now + Latency;
        long sequence = 0;
        if (sequenced)
        {
            sequence = ++to.NextSequence;
            if (LossRate > 0f && _random.NextDouble() < LossRate)
            {
                PacketsLost++;
                return;
            }

            if (ReorderRate > 0f && _random.NextDouble() < ReorderRate)
                due += (_random.NextDouble() * 2 * Latency) + 0.02;
        }
        else
        {
            due = Math.Max(due, to.LastReliableDue);
            to.LastReliableDue = due;
        }

        Queue(InMemoryDeliveryKind.Data, to, due, data.ToArray(), sequence: sequence);
    }

    internal void DeliverDue()
    {
        var now = Now;
        while (_inFlight.TryPeek(out var delivery, out var key) && key.Due <= now)
        {
            _inFlight.Dequeue();
            delivery.Target.Inbox.Enqueue(delivery);
        }
    }

    private void Queue(InMemoryDeliveryKind kind, InMemoryLink link, double due, byte[] data, InMemoryTransport? target = null, long sequence = 0)
    {
        var order = ++_order;
        _inFlight.Enqueue(new InMemoryDelivery(kind, link, target ?? link.Owner, data, sequence), (due, order));
    }
}
