/*
 * Joins ends within one process through a shared network object, which holds traffic until it is
 * due. Connect registers a link and hands the network a request; the listening end answers it in
 * Poll, where it creates its own link and joins the two through Remote. The connecting end learns
 * the outcome in a later Poll of its own. Listener callbacks happen only inside Poll, and a handle
 * counts as live only while it is in the link table.
 */
namespace HexKnockout.Engine.Networking.Transport;

/// <summary>One end on an <see cref="InMemoryNetwork"/>; its events wait in the network's queue until due.</summary>
internal sealed class InMemoryTransport(InMemoryNetwork network) : INetTransport
{
    /// <summary>
    /// Poll checks this table before reporting, so removing a handle also silences deliveries
    /// already queued for it.
    /// </summary>
    private readonly Dictionary<int, InMemoryLink> _links = new();
    private int _nextHandle;

    public int LocalPort { get; private set; }

    internal Queue<InMemoryDelivery> Inbox { get; } = new();

    public bool Listen(int port)
    {
        // The network answers 0 when it cannot bind; LocalPort then stays as it was.
        var bound = network.Bind(this, port);
        if (bound == 0)
            return false;
        LocalPort = bound;
        return true;
    }

    public int Connect(string address, int port)
    {
        var handle = ++_nextHandle;
        var link = new InMemoryLink(this, handle);
        // The link is tracked before the answer comes, because Poll reports an acceptance only for
        // a known handle.
        _links[handle] = link;
        network.Connect(link, port);
        return handle;
    }

    public string Describe(int handle) => $"in-memory peer {handle}";

    public void Send(int handle, ReadOnlySpan<byte> data, bool sequenced)
    {
        // Remote is null until the other end accepts, so anything sent earlier is dropped
        // silently.
        if (_links.TryGetValue(handle, out var link) && link.Remote != null)
            network.Send(link, data, sequenced);
    }

    public void Disconnect(int handle)
    {
        if (!_links.Remove(handle, out var link))
            return;
        if (link.Remote != null)
            network.Close(link);
    }

    public void Poll(ITransportListener listener)
    {
        network.DeliverDue();
        while (Inbox.TryDequeue(out var delivery))
        {
            var link = delivery.Link;
            switch (delivery.Kind)
            {
                case InMemoryDeliveryKind.Request:
                    if (LocalPort == 0 || !listener.AcceptConnection())
                    {
                        network.Refuse(link);
                        break;
                    }

                    var handle = ++_nextHandle;
                    var accepted = new InMemoryLink(this, handle) { Remote = link };
                    // Both directions are joined before OnConnected runs, so the listener can
                    // already send from that callback.
                    link.Remote = accepted;
                    _links[handle] = accepted;
                    network.Accepted(link);
                    listener.OnConnected(handle);
                    break;
                case InMemoryDeliveryKind.Accepted:
                    // A connection given up with Disconnect while its request was pending is not
                    // reported.
                    if (_links.ContainsKey(link.Handle))
                        listener.OnConnected(link.Handle);
                    break;
                case InMemoryDeliveryKind.Closed:
                    if (_links.Remove(link.Handle))
                        listener.OnDisconnected(link.Handle);
                    break;
                default:
                    if (!_links.ContainsKey(link.Handle))
                        break;
                    // Sequence 0 marks a reliable packet, which skips this check. With
                    // LastSequence at 5, packet 7 is taken and a late 6 is then dropped.
                    if (delivery.Sequence != 0)
                    {
                        // Sequenced: an older packet that arrives after a newer one is dropped.
                        if (delivery.Sequence <= link.LastSequence)
                            break;
                        link.LastSequence = delivery.Sequence;
                    }

                    listener.OnReceived(link.Handle, delivery.Data, 0, delivery.Data.Length, delivery.Sequence != 0);
                    break;
            }
        }
    }

    public void Stop()
    {
        foreach (var link in _links.Values.ToArray())
        {
            if (link.Remote != null)
                network.Close(link);
        }

        _links.Clear();
        network.Unbind(this);
        LocalPort = 0;
    }
}
