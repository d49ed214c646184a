namespace HexKnockout.Engine.Networking.Transport;

/// <summary>Receives a transport's events during <see cref="INetTransport.Poll"/>.</summary>
internal interface ITransportListener
{
    /// <summary>Asked for each incoming connection before it is accepted.</summary>
    bool AcceptConnection();

    void OnConnected(int handle);

    void OnDisconnected(int handle);

    /// <summary>The bytes are valid only during the call.</summary>
    void OnReceived(int handle, byte[] buffer, int offset, int count, bool sequenced);
}
