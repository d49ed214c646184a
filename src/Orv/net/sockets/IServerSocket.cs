namespace HexKnockout.Framework.Net;

/// <summary>A listening socket that turns every accepted connection into a peer, on the main thread.</summary>
public interface IServerSocket
{
    event PeerActionHandler? Connected;

    /// <summary>A second name for subscribing to <see cref="Connected"/>.</summary>
    event PeerActionHandler? OnConnected;

    event PeerActionHandler? Disconnected;

    /// <summary>A second name for subscribing to <see cref="Disconnected"/>.</summary>
    event PeerActionHandler? OnDisconnected;

    void Listen(int port);

    void Stop();
}
