using HexKnockout.Engine.Networking.Members;
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking;

public abstract partial class NetworkBehaviour
{
    /// <summary>
    /// Sends a registered command to the server, where it runs on this object. Only the owning
    /// client's commands are accepted; on a process that is not a connected client the command is
    /// dropped with an error in the log.
    /// </summary>
    protected void SendCommand(string name)
    {
        if (BeginCommand(name, out _) is { } writer)
            EndCommand(writer);
    }

    /// <inheritdoc cref="SendCommand(string)"/>
    protected void SendCommand<T1>(string name, T1 a)
    {
        if (BeginCommand(name, out var method) is not { } writer)
            return;
        Expect<NetMethod1<T1>>(method, name);
        NetMethod1<T1>.Write(writer, a);
        EndCommand(writer);
    }

    /// <inheritdoc cref="SendCommand(string)"/>
    protected void SendCommand<T1, T2>(string name, T1 a, T2 b)
    {
        if (BeginCommand(name, out var method) is not { } writer)
            return;
        Expect<NetMethod2<T1, T2>>(method, name);
        NetMethod2<T1, T2>.Write(writer, a, b);
        EndCommand(writer);
    }

    /// <inheritdoc cref="SendCommand(string)"/>
    protected void SendCommand<T1, T2, T3>(string name, T1 a, T2 b, T3 c)
    {
        if (BeginCommand(name, out var method) is not { } writer)
            return;
        Expect<NetMethod3<T1, T2, T3>>(method, name);
        NetMethod3<T1, T2, T3>.Write(writer, a, b, c);
        EndCommand(writer);
    }

    /// <summary>
    /// Sends a registered call from the server: to the owning client alone when this object has an
    /// owner, to every client otherwise. On a process that is not an active server the call is
    /// dropped with an error in the log.
    /// </summary>
    protected void SendCall(string name)
    {
        if (BeginCall(name, out _) is { } writer)
            EndCall(writer);
    }

    /// <inheritdoc cref="SendCall(string)"/>
    protected void SendCall<T1>(string name, T1 a)
    {
        if (BeginCall(name, out var method) is not { } writer)
            return;
        Expect<NetMethod1<T1>>(method, name);
        NetMethod1<T1>.Write(writer, a);
        EndCall(writer);
    }

    /// <inheritdoc cref="SendCall(string)"/>
    protected void SendCall<T1, T2>(string name, T1 a, T2 b)
    {
        if (BeginCall(name, out var method) is not { } writer)
            return;
        Expect<NetMethod2<T1, T2>>(method, name);
        NetMethod2<T1, T2>.Write(writer, a, b);
        EndCall(writer);
    }

    /// <inheritdoc cref="SendCall(string)"/>
    protected void SendCall<T1, T2, T3>(string name, T1 a, T2 b, T3 c)
    {
        if (BeginCall(name, out var method) is not { } writer)
            return;
        Expect<NetMethod3<T1, T2, T3>>(method, name);
        NetMethod3<T1, T2, T3>.Write(writer, a, b, c);
        EndCall(writer);
    }

    private static void Expect<TMethod>(NetMethod method, string name)
    {
        if (method is not TMethod)
            throw new ArgumentException($"'{name}' is registered with other argument types.", nameof(name));
    }

    private NetWriter? BeginCommand(string name, out NetMethod method)
    {
        var index = Members.IndexOfCommand(name);
        if (index < 0)
            throw new ArgumentException($"{GetType().Name} registers no command '{name}'.", nameof(name));
        method = Members.Commands[index];
        var manager = Identity?.Manager;
        if (Identity is not { IsClient: true } || manager is not { IsClientConnected: true })
        {
            EngineLog.Error($"Command {name} on {this} dropped: this process is not a connected client");
            return null;
        }

        return manager.BeginMethod(index);
    }

    private void EndCommand(NetWriter writer) => Identity!.Manager!.EndCommand(this, writer);

    private NetWriter? BeginCall(string name, out NetMethod method)
    {
        var index = Members.IndexOfCall(name);
        if (index < 0)
            throw new ArgumentException($"{GetType().Name} registers no call '{name}'.", nameof(name));
        method = Members.Calls[index];
        if (Identity is not { IsServer: true })
        {
            EngineLog.Error($"Call {name} on {this} dropped: this process is not an active server");
            return null;
        }

        return Identity.Manager!.BeginMethod(index);
    }

    private void EndCall(NetWriter writer) => Identity!.Manager!.EndCall(this, writer);
}
