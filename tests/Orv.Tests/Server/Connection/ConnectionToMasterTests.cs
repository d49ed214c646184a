/*
 * Checks how ConnectionToMaster picks its address, when it tries to connect, how it spaces its
 * retries and what it does on disconnect and quit. Make builds the component around an in-memory
 * socket, and the tests advance time with EngineLoop.Step. Attempts are read from the component's
 * debug log lines, while the address and state are read from the socket. Where a master is needed,
 * an InMemoryServerSocket listens on the same port. Stored settings go to a temporary folder for
 * the length of each test.
 */
using HexKnockout.Engine;
using HexKnockout.Engine.Settings;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.Server.Host;

namespace HexKnockout.Framework.Tests.Server.Connection;

public sealed class ConnectionToMasterTests : HostTest
{
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the old folder before
    /// UseDirectory replaces it.
    /// </summary>
    private readonly string _previousSettings = StoredSettings.DirectoryPath;
    private readonly string _settingsFolder = Directory.CreateTempSubdirectory("orv-connection").FullName;
    private readonly InMemoryClientSocket _socket = new();

    public ConnectionToMasterTests() => StoredSettings.UseDirectory(_settingsFolder);

    public override void Dispose()
    {
        // The base class cleans up while the temporary settings are still in place. The folder is
        // deleted only after the settings point elsewhere again.
        base.Dispose();
        StoredSettings.UseDirectory(_previousSettings);
        Directory.Delete(_settingsFolder, true);
    }

    /// <summary>Manages a socket of the test instead of the facade's connection.</summary>
    public sealed class TestConnectionToMaster : ConnectionToMaster
    {
        public IClientSocket? Socket { get; set; }

        public override IClientSocket? GetConnection() => Socket;
    }

    /// <summary>
    /// The object is inactive while its fields are set, so the component becomes active with its
    /// configuration complete. configure runs after the defaults and can override them.
    /// </summary>
    private TestConnectionToMaster Make(Action<TestConnectionToMaster>? configure = null)
    {
        var gameObject = new GameObject("Connection");
        gameObject.SetActive(false);
        var component = gameObject.AddComponent<TestConnectionToMaster>();
        component.Socket = _socket;
        component.ConnectOnStart = true;
        component.ServerPort = Port;
        configure?.Invoke(component);
        gameObject.SetActive(true);
        return component;
    }

    /// <summary>
    /// The lines are logged under the base class's name and at debug level, so a test that counts
    /// attempts has to set the component's LogLevel to Debug.
    /// </summary>
    private List<string> Attempts() =>
        Log.Lines.Where(l => l.Logger == nameof(ConnectionToMaster) && l.Level == LogLevel.Debug).Select(l => l.Text).ToList();

    [Theory]
    [InlineData(new string[0], null, true, "127.0.0.1:5000")]
    [InlineData(new[] { "-orvMasterIp", "10.0.0.5", "-orvMasterPort", "6000" }, null, true, "10.0.0.5:6000")]
    [InlineData(new[] { "-orvMasterIp", "10.0.0.5", "-orvMasterPort", "6000" }, "192.168.1.2", true, "192.168.1.2:6000")]
    [InlineData(new[] { "-orvMasterIp", "10.0.0.5", "-orvMasterPort", "6000" }, "", true, "10.0.0.5:6000")]
    [InlineData(new[] { "-orvMasterIp", "10.0.0.5", "-orvMasterPort", "6000" }, "192.168.1.2", false, "192.168.1.2:5000")]
    [InlineData(new[] { "-orvMasterIp", "10.0.0.5", "-orvMasterPort", "6000" }, null, false, "127.0.0.1:5000")]
    public void TheAddressComesFromOptionsThenTheStoredSetting(string[] options, string? stored, bool readOptions, string expected)
    {
        UseArgs(options);
        if (stored != null)
            StoredSettings.SetString("ServerIP", stored);

        Make(c =>
        {
            c.ServerPort = 5000;
            c.ReadMasterServerAddressFromCmd = readOptions;
        });
        // Three frames make 0.3 s, longer than the 0.2 s start delay. No listener is needed, since
        // the socket keeps the address it was told to try.
        EngineLoop.Step(0.1f, 3);

        Assert.Equal(expected, $"{_socket.ConnectionIp}:{_socket.ConnectionPort}");
    }

    /// <summary>
    /// The row with a spawn id and code stands for a launched game server, which must try without
    /// the 0.2 s delay.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0.2f)]
    [InlineData(new[] { "-orvSpawnId", "3", "-orvSpawnCode", "abcdef" }, 0f)]
    public void TheFirstAttemptWaitsTheStartDelayExceptInALaunchedGameServer(string[] options, float delay)
    {
        UseArgs(options);
        Make(c => c.LogLevel = LogLevel.Debug);
        // -1 means no attempt so far. If ten frames bring none, it stays and falls outside the
        // range checked below.
        var firstAttempt = -1f;
        for (var frame = 0; frame < 10 && firstAttempt < 0; frame++)
        {
            EngineLoop.Step(0.05f);
            if (Attempts().Count > 0)
                firstAttempt = Time.TimeSinceStart;
        }

        // The tolerance covers two frames of 0.05 s and a little rounding.
        Assert.InRange(firstAttempt, delay, delay + 0.11f);
    }

    [Fact]
    public void WithoutAListenerItRetriesAtADoublingIntervalUpToTheCeilingThenConnects()
    {
        var component = Make(c => c.LogLevel = LogLevel.Debug);
        var attemptTimes = new List<float>();
        // 200 frames make 20 s. The six intervals checked below need about 16.3 s: 15.5 s of
        // waiting, a frame after each wait and the start delay.
        for (var frame = 0; frame < 200; frame++)
        {
            var before = Attempts().Count;
            EngineLoop.Step(0.1f);
            if (Attempts().Count > before)
                attemptTimes.Add(Time.TimeSinceStart);
        }

        // Each wait is followed by one frame (0.1 s here) before the next attempt.
        var intervals = attemptTimes.Zip(attemptTimes.Skip(1), (a, b) => b - a).Take(6).ToList();
        float[] expected = [0.5f, 1f, 2f, 4f, 4f, 4f];
        Assert.Equal(expected.Length, intervals.Count);
        // A wait of 0.5 s may measure 0.55 to 0.75 s, which allows for the extra frame and
        // rounding but not for the next doubling.
        Assert.All(intervals.Zip(expected), pair => Assert.InRange(pair.First, pair.Second + 0.05f, pair.Second + 0.25f));
        Assert.Equal("Connecting to server at: 127.0.0.1:7100", Attempts()[0]);
        Assert.All(Attempts().Skip(1), line => Assert.Equal("Retrying to connect to server at: 127.0.0.1:7100", line));
        Assert.Equal(4f, component.TimeToConnect);

        var listener = new InMemoryServerSocket();
        listener.Listen(Port);
        EngineLoop.Step(0.1f, 3);
        var attempts = Attempts().Count;
        // Ten more seconds would hold at least two waits at the 4 s ceiling, so an unchanged count
        // shows that retrying stopped on connection.
        EngineLoop.Step(0.5f, 20);

        Assert.True(_socket.IsConnected);
        Assert.Equal(0.5f, component.TimeToConnect);
        Assert.Equal(attempts, Attempts().Count);
        Assert.Contains(Log.Lines, l => l is { Level: LogLevel.Info, Text: "Connected to: 127.0.0.1:7100" });
        listener.Stop();
    }

    [Fact]
    public void ADisconnectSetsTheIntervalBackButDoesNotReconnect()
    {
        var listener = new InMemoryServerSocket();
        listener.Listen(Port);
        var component = Make();
        EngineLoop.Step(0.1f, 15);
        Assert.True(_socket.IsConnected);

        // Differs from the starting 0.5, so the final check can tell that the disconnect set it
        // back.
        component.TimeToConnect = 3f;
        listener.Stop();
        EngineLoop.Step(0.1f, 2);
        // The master is reachable again for ten seconds, so a component that reconnected by itself
        // would have succeeded.
        listener.Listen(Port);
        EngineLoop.Step(1f, 10);

        Assert.False(_socket.IsConnected);
        Assert.Equal(0.5f, component.TimeToConnect);
    }

    [Fact]
    public void ASecondComponentDestroysItselfAndTheFirstKeepsItsAddress()
    {
        var first = Make(c => c.ServerIp = "10.1.1.1");

        // The second component is gone as soon as Make activates it, without a frame. The socket
        // is shared, so the address it ends up with shows which component connected.
        var second = Make(c => c.ServerIp = "10.2.2.2");

        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        EngineLoop.Step(0.1f, 3);
        Assert.Equal("10.1.1.1", _socket.ConnectionIp);
    }

    [Fact]
    public void WithoutConnectOnStartNothingIsTriedAndQuittingClosesTheConnection()
    {
        var listener = new InMemoryServerSocket();
        listener.Listen(Port);
        Make(c => c.ConnectOnStart = false);
        EngineLoop.Step(0.1f, 5);
        Assert.Equal(ConnectionStatus.None, _socket.Status);

        // The test opens the connection itself, so quitting must close the socket even when the
        // component did not start the connection.
        _socket.Connect("127.0.0.1", Port);
        EngineLoop.Step(0.1f, 2);
        Application.Quit();

        Assert.Equal(ConnectionStatus.Disconnected, _socket.Status);
        listener.Stop();
    }
}
