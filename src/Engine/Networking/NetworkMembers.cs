using HexKnockout.Engine.Networking.Members;
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking;

/// <summary>
/// What a <see cref="NetworkBehaviour"/> replicates, filled in its
/// <see cref="NetworkBehaviour.RegisterMembers"/>. Variables travel in the order they are
/// registered here, so register them in declaration order:
/// <code>
/// members.Var(() => userCount, v => userCount = v);
/// members.Var(() => gameTime, v => gameTime = v, OnChangeGameTime);
/// members.Command&lt;bool&gt;(nameof(CmdSetIsDead), CmdSetIsDead);
/// members.Call(nameof(RpcActiveHexagons), RpcActiveHexagons);
/// </code>
/// Values may be bool, byte, short, int, uint, long, float, double, string, Vector3, Quaternion
/// or an enum of 32 bits. A behaviour carries at most 32 variables, 255 commands and 255 calls.
/// </summary>
public sealed class NetworkMembers
{
    /// <summary>Variables a behaviour may register: the dirty mask on the wire is 32 bits.</summary>
    public const int MaxVars = 32;

    private readonly List<NetVar> _vars = new();
    private readonly List<NetMethod> _commands = new();
    private readonly List<NetMethod> _calls = new();

    internal NetworkMembers()
    {
    }

    internal IReadOnlyList<NetVar> Vars => _vars;

    internal IReadOnlyList<NetMethod> Commands => _commands;

    internal IReadOnlyList<NetMethod> Calls => _calls;

    /// <summary>
    /// A replicated variable: the server sends its full value when the object spawns and afterwards
    /// whenever it differs from the value last sent (checked at the end of each frame and before
    /// every call). On a client <paramref name="set"/> stores a received value; for a change (not
    /// for the spawn state) <paramref name="hook"/> then runs with the new value.
    /// </summary>
    public void Var<T>(Func<T> get, Action<T> set, Action<T>? hook = null)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        RequireSupported<T>();
        if (_vars.Count >= MaxVars)
            throw new InvalidOperationException($"A behaviour replicates at most {MaxVars} variables.");
        _vars.Add(new NetVar<T>(get, set, hook));
    }

    /// <summary>A client-to-server command, run on the server on the sender's own object.</summary>
    public void Command(string name, Action handler) => Add(_commands, new NetMethod0(name, Checked(handler)));

    /// <inheritdoc cref="Command(string, Action)"/>
    public void Command<T1>(string name, Action<T1> handler)
    {
        RequireSupported<T1>();
        Add(_commands, new NetMethod1<T1>(name, Checked(handler)));
    }

    /// <inheritdoc cref="Command(string, Action)"/>
    public void Command<T1, T2>(string name, Action<T1, T2> handler)
    {
        RequireSupported<T1>();
        RequireSupported<T2>();
        Add(_commands, new NetMethod2<T1, T2>(name, Checked(handler)));
    }

    /// <inheritdoc cref="Command(string, Action)"/>
    public void Command<T1, T2, T3>(string name, Action<T1, T2, T3> handler)
    {
        RequireSupported<T1>();
        RequireSupported<T2>();
        RequireSupported<T3>();
        Add(_commands, new NetMethod3<T1, T2, T3>(name, Checked(handler)));
    }

    /// <summary>
    /// A server-to-client call. Sent on an object that has an owner (a player), it goes to the
    /// owning client alone; on any other object it goes to every client.
    /// </summary>
    public void Call(string name, Action handler) => Add(_calls, new NetMethod0(name, Checked(handler)));

    /// <inheritdoc cref="Call(string, Action)"/>
    public void Call<T1>(string name, Action<T1> handler)
    {
        RequireSupported<T1>();
        Add(_calls, new NetMethod1<T1>(name, Checked(handler)));
    }

    /// <inheritdoc cref="Call(string, Action)"/>
    public void Call<T1, T2>(string name, Action<T1, T2> handler)
    {
        RequireSupported<T1>();
        RequireSupported<T2>();
        Add(_calls, new NetMethod2<T1, T2>(name, Checked(handler)));
    }

    /// <inheritdoc cref="Call(string, Action)"/>
    public void Call<T1, T2, T3>(string name, Action<T1, T2, T3> handler)
    {
        RequireSupported<T1>();
        RequireSupported<T2>();
        RequireSupported<T3>();
        Add(_calls, new NetMethod3<T1, T2, T3>(name, Checked(handler)));
    }

    internal int IndexOfCommand(string name) => IndexOf(_commands, name);

    internal int IndexOfCall(string name) => IndexOf(_calls, name);

    private static int IndexOf(List<NetMethod> methods, string name)
    {
        for (var i = 0; i < methods.Count; i++)
        {
            if (string.Equals(methods[i].Name, name, StringComparison.Ordinal))
                return i;
        }

        return -1;
    }

    private static void Add(List<NetMethod> methods, NetMethod method)
    {
        ArgumentException.ThrowIfNullOrEmpty(method.Name, "name");
        if (IndexOf(methods, method.Name) >= 0)
            throw new ArgumentException($"'{method.Name}' is registered twice.", "name");
        if (methods.Count >= WireLimits.MaxIndex)
            throw new InvalidOperationException($"A behaviour registers at most {WireLimits.MaxIndex} commands and {WireLimits.MaxIndex} calls.");
        methods.Add(method);
    }

    private static T Checked<T>(T handler)
        where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        return handler;
    }

    private static void RequireSupported<T>()
    {
        if (!NetCodec<T>.IsSupported)
            throw new NotSupportedException($"The network layer cannot carry values of type {typeof(T).Name}.");
    }
}
