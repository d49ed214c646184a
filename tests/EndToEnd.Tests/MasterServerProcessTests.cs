using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.EndToEnd.Tests;

public sealed class MasterServerProcessTests : IDisposable
{
    private static readonly TimeSpan _startTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan _answerTimeout = TimeSpan.FromSeconds(10);

    public MasterServerProcessTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Runs frames of this process's engine until <paramref name="done"/> holds or time runs out.</summary>
    private static bool StepUntil(Func<bool> done, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > timeout)
                return false;
            // Real sockets deliver on their own threads: give them real time between frames.
            Thread.Sleep(10);
            EngineLoop.Step(0.02f);
        }

        return true;
    }

    [Fact]
    public void TheMasterAnswersOverWebSocketAndStopsCleanlyOnSigterm()
    {
        var port = FreePort();
        using var master = new ServerProcess("-orvStartMaster", "-orvMasterPort", port.ToString());
        Assert.True(master.WaitForOutput("Started on port: " + port, _startTimeout), string.Join("\n", master.Stderr));

        var client = new ClientSocketWs();
        client.Connect("127.0.0.1", port);
        Assert.True(StepUntil(() => client.IsConnected, _answerTimeout), "the client did not connect");
        (ResponseStatus Status, byte[] Guid)? answer = null;
        client.SendMessage(OrvOpCodes.PeerGuidRequest, (status, response) => answer = (status, response!.AsBytes()));
        Assert.True(StepUntil(() => answer != null, _answerTimeout), "no answer to the GUID request");
        client.Disconnect();

        master.Terminate();

        Assert.Equal(ResponseStatus.Success, answer!.Value.Status);
        Assert.Equal(16, answer.Value.Guid.Length);
        Assert.NotEqual(Guid.Empty, new Guid(answer.Value.Guid));
        Assert.True(master.WaitForExit(_answerTimeout), "the master did not stop after SIGTERM");
        Assert.Equal(0, master.ExitCode);
    }

    [Fact]
    public void APortInUseEndsTheMasterWithOneClearLineAndExitCodeThree()
    {
        var port = FreePort();
        using var holder = new Socket(AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp) { DualMode = true };
        holder.Bind(new IPEndPoint(IPAddress.IPv6Any, port));
        holder.Listen();

        using var master = new ServerProcess("-orvStartMaster", "-orvMasterPort", port.ToString());

        Assert.True(master.WaitForExit(_startTimeout), "the master kept running on a taken port");
        Assert.Equal(3, master.ExitCode);
        Assert.Equal($"Port {port} is already in use; is another master server running?", master.Stderr.Last(line => line.Length > 0));
        Assert.DoesNotContain(master.Stdout, line => line.Contains("Started on port", StringComparison.Ordinal));
    }
}
