namespace HexKnockout.Framework.Net;

/// <summary>
/// A process's connection to a server: its status, its events and the handlers of messages that
/// arrive unasked. Sending goes through the current connection's peer.
/// </summary>
public interface IClientSocket : IMsgDispatcher
{
    ConnectionStatus Status { get; }

    bool IsConnected { get; }

    bool IsConnecting { get; }

    string ConnectionIp { get; }

    int ConnectionPort { get; }

    event Action? Connected;

    event Action? Disconnected;

    event Action<ConnectionStatus>? StatusChanged;

    IClientSocket Connect(string ip, int port, int timeoutMillis);

    IClientSocket Connect(string ip, int port);

    /// <summary>Calls back once: at once when connected, else on connection or after the time-out.</summary>
    void WaitConnection(Action<IClientSocket> connectionCallback, float timeoutSeconds);

    void WaitConnection(Action<IClientSocket> connectionCallback);

    void AddConnectionListener(Action callback, bool invokeInstantlyIfConnected);

    void RemoveConnectionListener(Action callback);

    IPacketHandler SetHandler(IPacketHandler handler);

    IPacketHandler SetHandler(short opCode, IncommingMessageHandler handlerMethod);

    void RemoveHandler(IPacketHandler handler);

    void Reconnect();

    void Disconnect();
}
