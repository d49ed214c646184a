/*
 * Carries a typed argument list from a sender to a handler on the receiving end, for zero to three
 * arguments. The static Write methods store the arguments through NetCodec, and Invoke reads them
 * back with the same codecs in the same order before handing the call to Run. These classes add no
 * type information of their own, so both ends must use the same type list for a name.
 */
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking.Members;

/// <summary>A command or a call: a name, and how to read its arguments and run it.</summary>
internal abstract class NetMethod(string name)
{
    public string Name { get; } = name;

    /// <summary>Reads every argument first, then runs the handler; a failing handler is only logged.</summary>
    public abstract void Invoke(NetReader reader, NetworkBehaviour owner);

    /// <summary>
    /// Covers the handler alone. Arguments are read before this is reached, so a read that throws
    /// passes through Invoke to its caller instead of being logged here.
    /// </summary>
    protected void Run(Action action, NetworkBehaviour owner)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, $"{Name} of {owner}");
        }
    }
}

internal sealed class NetMethod0(string name, Action handler) : NetMethod(name)
{
    public override void Invoke(NetReader reader, NetworkBehaviour owner) => Run(handler, owner);
}

internal sealed class NetMethod1<T1>(string name, Action<T1> handler) : NetMethod(name)
{
    public static void Write(NetWriter writer, T1 a) => NetCodec<T1>.Write(writer, a);

    public override void Invoke(NetReader reader, NetworkBehaviour owner)
    {
        var a = NetCodec<T1>.Read(reader);
        Run(() => handler(a), owner);
    }
}

internal sealed class NetMethod2<T1, T2>(string name, Action<T1, T2> handler) : NetMethod(name)
{
    public static void Write(NetWriter writer, T1 a, T2 b)
    {
        // The order is a contract with Invoke, which reads T1 and then T2; swapping the writes
        // alone would decode each value from the other's bytes.
        NetCodec<T1>.Write(writer, a);
        NetCodec<T2>.Write(writer, b);
    }

    public override void Invoke(NetReader reader, NetworkBehaviour owner)
    {
        var a = NetCodec<T1>.Read(reader);
        var b = NetCodec<T2>.Read(reader);
        Run(() => handler(a, b), owner);
    }
}

internal sealed class NetMethod3<T1, T2, T3>(string name, Action<T1, T2, T3> handler) : NetMethod(name)
{
    public static void Write(NetWriter writer, T1 a, T2 b, T3 c)
    {
        NetCodec<T1>.Write(writer, a);
        NetCodec<T2>.Write(writer, b);
        NetCodec<T3>.Write(writer, c);
    }

    public override void Invoke(NetReader reader, NetworkBehaviour owner)
    {
        var a = NetCodec<T1>.Read(reader);
        var b = NetCodec<T2>.Read(reader);
        var c = NetCodec<T3>.Read(reader);
        Run(() => handler(a, b, c), owner);
    }
}
