using HexKnockout.Engine;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Server.Host;

/// <summary>
/// Hosts and clients in one process over in-memory sockets: hosts get in-memory listening sockets
/// whatever the process default is, and launch options start empty.
/// </summary>
public abstract class HostTest : FrameworkTest
{
    public const int Port = 7100;

    private readonly Func<IServerSocket> _serverSockets = Orv.Advanced.ServerSocketFactory;
    private readonly OrvArgs _processArgs = Orv.Args;

    protected HostTest()
    {
        InMemoryNetwork.Reset();
        Orv.Advanced.ServerSocketFactory = () => new InMemoryServerSocket();
        UseArgs();
    }

    public override void Dispose()
    {
        base.Dispose();
        Orv.Advanced.ServerSocketFactory = _serverSockets;
        Orv.Args = _processArgs;
        InMemoryNetwork.Reset();
    }

    protected static void UseArgs(params string[] options) => Orv.Args = new OrvArgs(["HexKnockout", .. options]);

    protected static void Frames(int count) => EngineLoop.Step(0.02f, count);

    /// <summary>Makes a host component on a new, inactive-until-configured object, as scene code does.</summary>
    protected static T MakeHost<T>(Action<T>? configure = null)
        where T : ServerBehaviour, new()
    {
        var gameObject = new GameObject("Server");
        gameObject.SetActive(false);
        var host = gameObject.AddComponent<T>();
        configure?.Invoke(host);
        gameObject.SetActive(true);
        return host;
    }

    /// <summary>A component on a new object beneath <paramref name="parent"/>, where a host looks for its modules.</summary>
    protected static T Child<T>(Component parent, string name)
        where T : Behaviour, new()
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        return child.AddComponent<T>();
    }

    /// <summary>Steps single frames until <paramref name="done"/> holds, at most <paramref name="frames"/> of them.</summary>
    protected static void StepUntil(Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && !done(); i++)
            Frames(1);
    }

    /// <summary>Steps until <paramref name="outcome"/> has come in, for at most 20 frames.</summary>
    protected static T Await<T>(Func<T?> outcome)
        where T : class
    {
        StepUntil(() => outcome() != null, 20);
        return outcome() ?? throw new InvalidOperationException("no answer arrived");
    }

    /// <summary>Runs a request that reports success and returns its outcome once it has come in.</summary>
    protected static (bool Ok, string? Error) Succeeds(Action<SuccessCallback> operation)
    {
        Tuple<bool, string?>? outcome = null;
        operation((ok, error) => outcome = Tuple.Create(ok, error));
        return Await(() => outcome).ToValueTuple();
    }

    /// <summary>A raw request past the client's own checks, with the answer's status and text.</summary>
    protected static (ResponseStatus Status, string Text) Send(IClientSocket socket, short opCode, byte[] data)
    {
        Tuple<ResponseStatus, string>? outcome = null;
        socket.SendMessage(opCode, data, (status, response) => outcome = Tuple.Create(status, response?.AsString("") ?? ""));
        return Await(() => outcome).ToValueTuple();
    }

    /// <summary>A client socket connected to the host on <paramref name="port"/>.</summary>
    protected static InMemoryClientSocket Connect(int port = Port)
    {
        var client = new InMemoryClientSocket();
        client.Connect("127.0.0.1", port);
        Frames(2);
        Assert.True(client.IsConnected, $"nothing accepted the connection on port {port}");
        return client;
    }

    /// <summary>Sends a request and steps until its answer is in.</summary>
    protected static (ResponseStatus Status, IIncommingMessage? Response) Request(IClientSocket client, short opCode, string text)
    {
        (ResponseStatus, IIncommingMessage?)? outcome = null;
        client.SendMessage(opCode, text, (status, response) => outcome = (status, response));
        StepUntil(() => outcome != null, 10);
        return outcome ?? throw new InvalidOperationException($"no answer to opcode {opCode}");
    }
}
