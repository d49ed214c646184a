/*
 * Runs the master as a child process and judges it from outside, by its answers, output and exit
 * code. The client half lives in the test process, so its engine is stepped through Loopback and
 * reset before and after each test.
 */
using System.Net;
using System.Net.Sockets;
using HexKnockout.Engine;
using HexKnockout.Framework.Net;
using static HexKnockout.EndToEnd.Tests.Loopback;

namespace HexKnockout.EndToEnd.Tests;

public sealed class MasterServerProcessTests : IDisposable
{
    public MasterServerProcessTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void TheMasterAnswersOverWebSocketAndStopsCleanlyOnSigterm()
    {
        var port = FreePort();
        using var master = StartMaster(port);

        var client = Connect(port);
        (ResponseStatus Status, byte[] Guid)? answer = null;
        // The callback only stores the answer; StepUntil runs engine frames until it is set.
        client.SendMessage(OrvOpCodes.PeerGuidRequest, (status, response) => answer = (status, response!.AsBytes()));
        StepUntil(() => answer != null, "no answer to the GUID request");
        client.Disconnect();

        master.Terminate();

        Assert.Equal(ResponseStatus.Success, answer!.Value.Status);
        // Checked before the Guid constructor, which throws on any length but 16.
        Assert.Equal(16, answer.Value.Guid.Length);
        Assert.NotEqual(Guid.Empty, new Guid(answer.Value.Guid));
        Assert.True(master.WaitForExit(AnswerTimeout), "the master did not stop after SIGTERM");
        Assert.Equal(0, master.ExitCode);
    }

    [Fact]
    public void APortInUseEndsTheMasterWithOneClearLineAndExitCodeThree()
    {
        var port = FreePort();
        // A dual-mode socket on the IPv6 wildcard address holds the port for IPv4 as well, so the
        // master's bind collides whichever family it uses.
        using var holder = new Socket(AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp) { DualMode = true };
        holder.Bind(new IPEndPoint(IPAddress.IPv6Any, port));
        holder.Listen();

        using var master = new ServerProcess("-orvStartMaster", "-orvMasterPort", port.ToString());

        Assert.True(master.WaitForExit(StartTimeout), "the master kept running on a taken port");
        Assert.Equal(3, master.ExitCode);
        // Blank lines are skipped; a stack trace would add lines and fail the test.
        var error = Assert.Single(master.Stderr, line => line.Length > 0);
        Assert.Equal($"Port {port} is already in use; is another master server running?", error);
        Assert.DoesNotContain(master.Stdout, line => line.Contains("Started on port", StringComparison.Ordinal));
    }
}
