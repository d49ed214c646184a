namespace HexKnockout.Framework.Net;

/// <summary>
/// The ports of in-memory server sockets in this process, so in-memory client sockets can find
/// them; lets whole conversations between framework processes run inside one test.
/// </summary>
public static class InMemoryNetwork
{
    private static readonly Dictionary<int, InMemoryServerSocket> _listeners = new();

    internal static void Listen(int port, InMemoryServerSocket socket)
    {
        if (_listeners.TryGetValue(port, out var existing) && !ReferenceEquals(existing, socket))
            throw new InvalidOperationException($"In-memory port {port} is already in use");
        _listeners[port] = socket;
    }

    internal static void Release(int port, InMemoryServerSocket socket)
    {
        if (_listeners.TryGetValue(port, out var existing) && ReferenceEquals(existing, socket))
            _listeners.Remove(port);
    }

    internal static InMemoryServerSocket? Find(int port) => _listeners.GetValueOrDefault(port);

    /// <summary>Forgets every listener; for test isolation.</summary>
    public static void Reset() => _listeners.Clear();
}
