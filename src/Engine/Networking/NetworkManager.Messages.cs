/*
 * Queues and delivers text messages, and packs commands and calls into records. A method is sent
 * in two steps: BeginMethod hands out an empty argument writer, then EndCall or EndCommand puts
 * the target in front of the arguments and appends the record. The index and arguments live in
 * shared fields between the steps, so one method must be finished before the next begins.
 */
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking;

public sealed partial class NetworkManager
{
    /// <summary>
    /// Kept apart from _scratch because FlushVariables overwrites _scratch in EndCall while the
    /// arguments are still waiting.
    /// </summary>
    private readonly NetWriter _methodArgs = new();
    private int _methodIndex;

    private void ReceiveText(NetworkConnection connection, Dictionary<short, Action<NetworkConnection, string>> handlers)
    {
        // Type and text are both read before the handler lookup, so a message without a handler is
        // still consumed.
        var type = _reader.ReadInt16();
        var text = _reader.ReadString() ?? throw new NetFormatException("a message without text");
        if (!handlers.TryGetValue(type, out var handler))
        {
            EngineLog.Warning($"Network: no handler for message type {type} from {connection}");
            return;
        }

        try
        {
            handler(connection, text);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, $"Handler of message type {type}");
        }
    }

    internal void SendText(NetworkConnection connection, short messageType, string text)
    {
        if (!connection.IsConnected || !connection.IsReady)
        {
            EngineLog.Error($"Message of type {messageType} to {connection} dropped: the connection is not open");
            return;
        }

        // Must come before _scratch is filled, since flushing uses the same writer. On a server it
        // also puts earlier variable changes ahead of the message.
        if (IsServerActive)
            FlushVariables();
        _scratch.Clear();
        _scratch.WriteInt16(messageType);
        _scratch.WriteString(text);
        AppendRecord(connection, MessageKind.Text, _scratch);
    }

    /// <summary>Starts a command or call: the arguments go into the scratch writer.</summary>
    internal NetWriter BeginMethod(int index)
    {
        _methodIndex = index;
        _methodArgs.Clear();
        return _methodArgs;
    }

    internal void EndCall(NetworkBehaviour behaviour, NetWriter args)
    {
        var identity = behaviour.Identity!;
        FlushVariables();
        WriteMethod(identity, behaviour, args);
        if (identity.Owner is { } owner)
        {
            // An owner that is not open gets nothing, and the return below keeps its call from
            // going to everyone.
            if (owner.IsReady && owner.IsConnected)
                AppendRecord(owner, MessageKind.Call, _scratch);
            return;
        }

        foreach (var connection in _ready)
        {
            if (connection.SeesObjects)
                AppendRecord(connection, MessageKind.Call, _scratch);
        }
    }

    internal void EndCommand(NetworkBehaviour behaviour, NetWriter args)
    {
        WriteMethod(behaviour.Identity!, behaviour, args);
        // Relies on BeginCommand having checked for a connected client.
        AppendRecord(ClientConnection!, MessageKind.Command, _scratch);
    }

    /// <summary>
    /// Layout: net id, behaviour index, method index, arguments. ReadTarget takes the first two.
    /// </summary>
    private void WriteMethod(NetworkIdentity identity, NetworkBehaviour behaviour, NetWriter args)
    {
        _scratch.Clear();
        _scratch.WriteVarUInt(identity.NetId);
        _scratch.WriteByte((byte)behaviour.BehaviourIndex);
        _scratch.WriteByte((byte)_methodIndex);
        _scratch.WriteBytes(args.Written);
    }

    private static void Raise(Action? handlers, string name)
    {
        try
        {
            handlers?.Invoke();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, name);
        }
    }

    /// <summary>
    /// Logs a handler's exception so that the caller's remaining steps still run.
    /// </summary>
    private static void Raise(Action<NetworkConnection>? handlers, NetworkConnection connection, string name)
    {
        try
        {
            handlers?.Invoke(connection);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, name);
        }
    }
}
