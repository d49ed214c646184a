using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using HexKnockout.Engine;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.EndToEnd.Tests;

/// <summary>
/// What the tests against real processes share: a free loopback port, a master started on it,
/// a client connected to it, and this process's engine stepped while real sockets work.
/// </summary>
/// <remarks>The timeouts are generous so a busy machine does not fail a run; a sound run takes a fraction of them.</remarks>
public static class Loopback
{
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(30);

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Runs frames of this process's engine until <paramref name="done"/> holds; fails the test with <paramref name="what"/> when time runs out.</summary>
    public static void StepUntil(Func<bool> done, string what, TimeSpan? timeout = null)
    {
        var limit = timeout ?? AnswerTimeout;
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < limit, what);

            // Real sockets deliver on their own threads: give them real time between frames.
            Thread.Sleep(10);
            EngineLoop.Step(0.02f);
        }
    }

    /// <summary>Sends a request through a client API that reports success or an error, and steps until it answers.</summary>
    public static (bool Ok, string? Error) Ask(Action<SuccessCallback> request, string what)
    {
        ArgumentNullException.ThrowIfNull(request);
        (bool Ok, string? Error)? answer = null;
        request((ok, error) => answer = (ok, error));
        StepUntil(() => answer != null, "no answer to " + what);
        return answer!.Value;
    }

    /// <summary>The master as a child process on <paramref name="port"/>, once it says it listens.</summary>
    public static ServerProcess StartMaster(int port, IReadOnlyDictionary<string, string>? environment = null)
    {
        var portText = port.ToString(CultureInfo.InvariantCulture);
        var master = new ServerProcess(environment ?? new Dictionary<string, string>(), "-orvStartMaster", "-orvMasterPort", portText);
        if (!master.WaitForOutput("Started on port: " + portText, StartTimeout))
        {
            var output = string.Join("\n", master.Stdout.Concat(master.Stderr));
            master.Dispose();
            Assert.Fail("the master did not start:\n" + output);
        }

        return master;
    }

    public static ClientSocketWs Connect(int port)
    {
        var socket = new ClientSocketWs();
        socket.Connect("127.0.0.1", port);
        StepUntil(() => socket.IsConnected, "the client did not connect");
        return socket;
    }
}
