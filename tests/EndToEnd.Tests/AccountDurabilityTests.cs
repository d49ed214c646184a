using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;

namespace HexKnockout.EndToEnd.Tests;

/// <summary>A registration the master answered with success survives the master being killed right after.</summary>
public sealed class AccountDurabilityTests : IDisposable
{
    private const string DatabaseFolderVariable = "ORV_QuillFactory__DatabaseFolder";
    private static readonly TimeSpan _startTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan _answerTimeout = TimeSpan.FromSeconds(15);

    private readonly DirectoryInfo _dataFolder = Directory.CreateTempSubdirectory("hexknockout-e2e-data");
    private readonly string? _previousFolder = Environment.GetEnvironmentVariable(DatabaseFolderVariable);

    public AccountDurabilityTests()
    {
        EngineLoop.Reset();

        // Both runs of the master inherit this, so the second opens the files the first wrote.
        Environment.SetEnvironmentVariable(DatabaseFolderVariable, _dataFolder.FullName);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DatabaseFolderVariable, _previousFolder);
        EngineLoop.Reset();
        _dataFolder.Delete(recursive: true);
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < _answerTimeout, what);

            // Real sockets deliver on their own threads: give them real time between frames.
            Thread.Sleep(10);
            EngineLoop.Step(0.02f);
        }
    }

    private static ServerProcess StartMaster(int port)
    {
        var master = new ServerProcess("-orvStartMaster", "-orvMasterPort", port.ToString());
        Assert.True(master.WaitForOutput("Started on port: " + port, _startTimeout), string.Join("\n", master.Stderr));
        return master;
    }

    private static OrvAuthClient ConnectClient(int port)
    {
        var socket = new ClientSocketWs();
        socket.Connect("127.0.0.1", port);
        StepUntil(() => socket.IsConnected, "the client did not connect");
        return new OrvAuthClient(socket);
    }

    [Fact]
    public void ARegisteredAccountSurvivesAKillRightAfterTheAnswer()
    {
        var port = FreePort();
        var form = new Dictionary<string, string> { ["username"] = "Durable", ["password"] = "s3cret!", ["email"] = "durable@example.com" };

        (bool Ok, string? Error)? registered = null;
        var first = StartMaster(port);
        try
        {
            var client = ConnectClient(port);
            client.Register(form, (ok, error) => registered = (ok, error));
            StepUntil(() => registered != null, "no answer to the registration");
        }
        finally
        {
            // Disposing kills the process with SIGKILL, before it can flush anything on its way out.
            first.Dispose();
        }

        Assert.Equal((true, null), registered);
        EngineLoop.Reset();
        using var second = StartMaster(port);
        var again = ConnectClient(port);
        (AccountInfoPacket? Account, string? Error)? loggedIn = null;
        again.LogIn("DURABLE", "s3cret!", (account, error) => loggedIn = (account, error));
        StepUntil(() => loggedIn != null, "no answer to the log-in");
        again.Connection.Disconnect();

        Assert.Null(loggedIn!.Value.Error);
        Assert.Equal(("Durable", false), (loggedIn.Value.Account!.Username, loggedIn.Value.Account.IsGuest));
        Assert.DoesNotContain(second.Stdout, line => line.Contains("Error", StringComparison.Ordinal));
    }
}
