/*
 * Checks the spawner's side of its link to the master over an in-memory connection, from handing
 * out ports to starting game server processes. The constructor registers one spawner and keeps the
 * controller it yields, and the tests send requests from the master's end of that same socket.
 * Requests that are answered within a few frames go through AskSpawner. Real launches finish on
 * another thread, so those tests step the engine in a time-limited loop until the outcome arrives.
 */
using System.Diagnostics;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Spawners;

public sealed class SpawnerControllerTests : FrameworkTest
{
    private readonly SpawnersNetwork _net;
    private readonly InMemoryClientSocket _socket;
    private readonly OrvSpawnersServer _server;
    private readonly SpawnerController _controller;

    public SpawnerControllerTests()
    {
        _net = new SpawnersNetwork();
        _socket = _net.Connect();
        _server = new OrvSpawnersServer(_socket);
        SpawnerController? controller = null;
        // The controller arrives only through this callback, so the frames below have to run
        // before the local is copied into the field.
        _server.RegisterSpawner(new SpawnerOptions { MachineIp = "10.1.1.1" }, (c, _) => controller = c);
        _net.Frames(3);
        _controller = controller!;
    }

    public override void Dispose()
    {
        // The network goes down before the base class cleans up, the reverse of the order in which
        // they were set up.
        _net.Dispose();
        base.Dispose();
    }

    [Fact]
    public void PortsAreHandedOutFrom1500AndAReleasedPortIsReusedFirst()
    {
        // Takes 1500, 1501 and 1502. With 1500 given back, the next call returns 1500 again, and
        // only the one after that moves on to the new port 1503.
        var first = new[] { _server.GetAvailablePort(), _server.GetAvailablePort(), _server.GetAvailablePort() };
        _server.ReleasePort(1500);

        Assert.Equal([1500, 1501, 1502], first);
        Assert.Equal(1500, _server.GetAvailablePort());
        Assert.Equal(1503, _server.GetAvailablePort());
    }

    [Fact]
    public void TheControllerStartsFromTheRegisteredOptionsAndTheMasterConnection()
    {
        var settings = _controller.Settings;

        Assert.Equal(("10.1.1.1", "127.0.0.1", SpawnersNetwork.Port, "", false),
            (settings.MachineIp, settings.MasterIp, settings.MasterPort, settings.ExecutablePath, settings.SpawnInBatchmode));
        Assert.Same(_controller, _server.GetController(_controller.SpawnerId));
    }

    [Theory]
    [InlineData(true, ResponseStatus.Success, "")]
    [InlineData(false, ResponseStatus.NotHandled, "Couldn't find a spawn controller")]
    public void AKillRequestForNoRunningProcessIsAnsweredAndAnUnknownSpawnerIsNotHandled(
        bool ownSpawner, ResponseStatus status, string text)
    {
        // Spawn id 9 was never started, yet the registered spawner answers Success with no text.
        // 42 is not the registered spawner's id, so that request fails the controller lookup
        // instead.
        var packet = new KillSpawnedProcessPacket { SpawnerId = ownSpawner ? _controller.SpawnerId : 42, SpawnId = 9 };

        var answer = AskSpawner(OrvOpCodes.KillSpawnedProcess, packet);

        Assert.Equal((status, text), answer);
    }

    [Fact]
    public void AProcessThatCannotStartFailsTheRequestWithItsReasonAndIsNotReportedKilled()
    {
        var killed = new List<int>();
        _net.Host.SetHandler(OrvOpCodes.ProcessKilled, message => killed.Add(message.AsInt()));
        // The fresh Guid makes sure no such file exists, so the launch has to fail.
        _controller.Settings.ExecutablePath = Path.Combine(Path.GetTempPath(), "no-such-game-server-" + Guid.NewGuid());
        (ResponseStatus Status, string Text)? answer = null;
        _net.MasterEnd(_socket).SendMessage(OrvOpCodes.SpawnRequest,
            new SpawnRequestPacket { SpawnerId = _controller.SpawnerId, SpawnId = 3, SpawnCode = "abcdef" },
            (s, m) => answer = (s, m?.AsString() ?? string.Empty));

        // The launch runs on its own thread and hands its outcome back through the main-thread queue.
        var clock = Stopwatch.StartNew();
        while (answer == null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            // Gives the launch thread a chance to run; the step after it drains the main-thread
            // queue without advancing game time.
            Thread.Yield();
            EngineLoop.Step(0f);
        }

        // A wrongly sent ProcessKilled message could still be on its way when the answer arrives.
        // These extra steps let it reach the handler before the list is checked for being empty.
        EngineLoop.Step(0f, 3);

        Assert.Equal(ResponseStatus.Failed, answer?.Status);
        // Only the start is compared, because the reason after the colon comes from the failed
        // start and its wording depends on the system.
        Assert.StartsWith("Failed to start a game server at '" + _controller.Settings.ExecutablePath + "': ", answer?.Text, StringComparison.Ordinal);
        Assert.Empty(killed);
        // Getting 1500, the first port of the range, shows that the failed launch left no port
        // taken.
        Assert.Equal(1500, _server.GetAvailablePort());
        Assert.Contains(Log.Errors, line => line.Text.StartsWith(
            "An exception was thrown while starting a process. Make sure that you have set a correct build path.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, "own")]
    [InlineData(true, "requested")]
    public void AnExecutablePathFromTheRequestIsStartedOnlyWhenTheSpawnerAllowsIt(bool allowed, string started)
    {
        // Neither file exists, so both cases fail to start, and the path named in the error text
        // tells which one the spawner chose.
        var paths = new Dictionary<string, string>
        {
            ["own"] = Path.Combine(Path.GetTempPath(), "no-such-own-server-" + Guid.NewGuid()),
            ["requested"] = Path.Combine(Path.GetTempPath(), "no-such-requested-server-" + Guid.NewGuid()),
        };
        _controller.Settings.ExecutablePath = paths["own"];
        _controller.Settings.AllowExePathFromRequests = allowed;

        // The condition that never holds costs no time here: it is only consulted after a Success
        // answer, and a failure ends the wait at once.
        var answer = SpawnAndWait(new SpawnRequestPacket
        {
            SpawnerId = _controller.SpawnerId,
            SpawnId = 4,
            SpawnCode = "abcdef",
            OverrideExePath = paths["requested"],
        }, () => false);

        Assert.StartsWith("Failed to start a game server at '" + paths[started] + "': ", answer?.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void AGameServerThatEndsWithAnErrorLeavesItsExitCodeAtTheDefaultLogLevel()
    {
        var killed = new List<int>();
        _net.Host.SetHandler(OrvOpCodes.ProcessKilled, message => killed.Add(message.AsInt()));
        // This Unix program does nothing but exit with code 1, which gives a launch that succeeds
        // and a process that then ends with an error.
        _controller.Settings.ExecutablePath = "/bin/false";

        // Success is answered for the launch, before the exit is known, so the wait goes on until
        // the kill report has arrived as well.
        var answer = SpawnAndWait(
            new SpawnRequestPacket { SpawnerId = _controller.SpawnerId, SpawnId = 6, SpawnCode = "abcdef" }, () => killed.Count > 0);

        Assert.Equal(ResponseStatus.Success, answer?.Status);
        Assert.Equal([6], killed);
        Assert.Contains(Log.Lines, line => line.Level == LogLevel.Warn && line.Text == "The game server of spawn id 6 ended with exit code 1");
    }

    /// <summary>
    /// Sends a spawn request as the master and runs frames until it is answered and
    /// <paramref name="more"/> holds; the launch runs on its own thread, so the wait is bounded.
    /// </summary>
    private (ResponseStatus Status, string Text)? SpawnAndWait(SpawnRequestPacket packet, Func<bool> more)
    {
        (ResponseStatus Status, string Text)? answer = null;
        _net.MasterEnd(_socket).SendMessage(OrvOpCodes.SpawnRequest, packet, (s, m) => answer = (s, m?.AsString() ?? string.Empty));
        var clock = Stopwatch.StartNew();
        // Keeps stepping while there is no answer, or while the answer is Success and the extra
        // condition does not hold yet. After ten seconds it gives up, and the result is null if
        // nothing was answered.
        while ((answer == null || (answer.Value.Status == ResponseStatus.Success && !more())) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Yield();
            EngineLoop.Step(0f);
        }

        EngineLoop.Step(0f, 3);
        return answer;
    }

    [Fact]
    public void ASceneNameThatReadsAsAnOptionIsRefusedBeforeAnythingStarts()
    {
        var packet = new SpawnRequestPacket
        {
            SpawnerId = _controller.SpawnerId,
            SpawnId = 5,
            Properties = new() { ["orv.sceneName"] = "-orvStartMaster" },
        };

        // The refusal comes back within AskSpawner's three frames, so no launch thread has to be
        // waited for.
        var answer = AskSpawner(OrvOpCodes.SpawnRequest, packet);

        Assert.Equal((ResponseStatus.Failed, "The scene name must not start with '-'"), answer);
        Assert.Empty(SpawnerController.RunningSpawnIds);
        Assert.Equal(1500, _server.GetAvailablePort());
    }

    /// <summary>
    /// Sends as the master and allows three frames for the answer. Silence throws, so a missing
    /// answer can't be mistaken for a status; a response without a message becomes empty text.
    /// </summary>
    private (ResponseStatus, string) AskSpawner(short opCode, ISerializablePacket packet)
    {
        (ResponseStatus, string)? answer = null;
        _net.MasterEnd(_socket).SendMessage(opCode, packet, (s, m) => answer = (s, m?.AsString() ?? string.Empty));
        _net.Frames(3);
        return answer ?? throw new InvalidOperationException("The spawner did not answer");
    }
}
