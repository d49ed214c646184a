using HexKnockout.Engine.Networking.Transport;
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking;

/// <summary>What the transport reports, and how the received batches are read.</summary>
public sealed partial class NetworkManager
{
    bool ITransportListener.AcceptConnection() => IsServerActive && _pending.Count + _ready.Count < MaxConnections;

    void ITransportListener.OnConnected(int handle)
    {
        if (IsServerActive)
            OnServerConnected(handle);
        else
            OnClientTransportConnected(handle);
    }

    void ITransportListener.OnDisconnected(int handle)
    {
        if (IsServerActive)
        {
            if (_byHandle.TryGetValue(handle, out var connection))
                DropServerConnection(connection, null);
        }
        else if (ClientConnection is { } own && own.Handle == handle)
        {
            EngineLog.Info($"Disconnected from the server {own.Address}");
            EndClient();
        }
    }

    void ITransportListener.OnReceived(int handle, byte[] buffer, int offset, int count, bool sequenced)
    {
        NetworkConnection? connection;
        if (IsServerActive)
            _byHandle.TryGetValue(handle, out connection);
        else
            connection = ClientConnection is { } own && own.Handle == handle ? own : null;
        if (connection == null)
            return;
        try
        {
            if (sequenced)
                ReadPosePacket(connection, buffer, offset, count);
            else
                ReadRecords(connection, buffer, offset, count);
        }
        catch (NetFormatException exception)
        {
            if (IsServerActive)
            {
                DropServerConnection(connection, $"malformed message: {exception.Message}");
            }
            else
            {
                EngineLog.Warning($"Network client: dropping the connection to the server: malformed message: {exception.Message}");
                StopClient();
            }
        }
        catch (Exception exception)
        {
            // Game code that the handling ran (a builder, a handler) failed: the rest of this
            // batch is lost, but the connection and the transport's other events are not.
            EngineLog.Exception(exception, $"Handling a message from {connection}");
        }
    }

    /// <summary>Walks the records of a reliable batch, each held to its own length; throws on a malformed one.</summary>
    private void ReadRecords(NetworkConnection connection, byte[] buffer, int offset, int count)
    {
        BeginBatch(connection, buffer, offset, count);
        while (_reader.Remaining > 0 && connection.IsConnected)
        {
            var (kind, end) = BeginRecord();
            if (IsServerActive)
                HandleServerRecord(connection, kind);
            else
                HandleClientRecord(connection, kind);
            _reader.Unlimit(end);
        }
    }

    /// <summary>
    /// Reads a packet of the sequenced channel, which carries poses alone. It may overtake the
    /// handshake on the reliable channel; poses that come before it are of no use and ignored.
    /// </summary>
    private void ReadPosePacket(NetworkConnection connection, byte[] buffer, int offset, int count)
    {
        BeginBatch(connection, buffer, offset, count);
        while (_reader.Remaining > 0 && connection.IsConnected)
        {
            var (kind, end) = BeginRecord();
            if (kind != MessageKind.Pose)
                throw new NetFormatException($"{kind} on the pose channel");
            if (!connection.IsReady)
                _reader.SkipRest();
            else if (IsServerActive)
                ReceivePosesOnServer(connection);
            else
                ReceivePosesOnClient();
            _reader.Unlimit(end);
        }
    }

    private void BeginBatch(NetworkConnection connection, byte[] buffer, int offset, int count)
    {
        connection.BytesReceived += count;
        if (count > WireLimits.MaxPacketBytes)
            throw new NetFormatException($"a batch of {count} bytes is larger than {WireLimits.MaxPacketBytes}");
        _reader.Reset(buffer, offset, count);
    }

    private (MessageKind Kind, int End) BeginRecord()
    {
        var kind = (MessageKind)_reader.ReadByte();
        var length = _reader.ReadInt32();
        return (kind, _reader.Limit(length));
    }
}
