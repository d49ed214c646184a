/*
 * Tests the master from the side of a started game process, which registers with its spawn code
 * and then finalizes its task. The constructor spawns a task straight from the module, so no
 * client is involved, and connects a socket as the process. Register sends a code and returns
 * whatever answer has come back, and the tests compare it with the master's task and log.
 */
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Spawners;

public sealed class SpawnedProcessTests : FrameworkTest
{
    private readonly SpawnersNetwork _net;
    private readonly SpawnTask _task;
    private readonly InMemoryClientSocket _process;
    private readonly OrvSpawnersServer _server;

    public SpawnedProcessTests()
    {
        _net = new SpawnersNetwork();
        _net.AddSpawner();
        _task = _net.Module.Spawn(new Dictionary<string, string> { ["orv.roomName"] = "Arena" })!;
        _process = _net.Connect();
        _server = new OrvSpawnersServer(_process);

        // The request goes out on the next tick; the process registers after that.
        _net.Seconds(0.1f);
    }

    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AWrongCodeIsRefusedAndLeavesTheTaskAsItWas()
    {
        var before = _task.Status;

        // Real codes have 32 hexadecimal digits, so this one cannot match by chance.
        var (controller, error) = Register("000000");

        Assert.Equal((null, "Unauthorized"), (controller, error));
        Assert.Equal(before, _task.Status);
        Assert.Null(_task.RegisteredPeer);
        Assert.Contains(Log.Errors, line => line.Text == "Spawned process tried to register, but failed due to mismaching unique code");
    }

    [Fact]
    public void FinalizingWithoutDataStillFinalizesTheTask()
    {
        var (controller, _) = Register(_task.UniqueCode);
        var calledBack = false;

        // An empty dictionary is valid data: the task is finalized and keeps an empty set, not
        // null.
        controller!.FinalizeTask(new Dictionary<string, string>(), () => calledBack = true);
        _net.Frames(3);

        // The process never set this value; it came from the spawn properties through the
        // registration.
        Assert.Equal("Arena", controller.Properties["orv.roomName"]);
        Assert.True(calledBack);
        Assert.Equal(SpawnStatus.Finalized, _task.Status);
        Assert.Empty(_task.FinalizationPacket!.FinalizationData!);
    }

    [Fact]
    public void OnlyTheConnectionThatRegisteredMayFinalizeAndARefusalIsLogged()
    {
        Register(_task.UniqueCode);
        var other = new OrvSpawnersServer(_net.Connect());
        (bool, string?)? outcome = null;

        // The task id is right and the task is registered, so the connection is the sole ground
        // for refusal.
        other.FinalizeSpawnedProcess(_task.SpawnId, (ok, error) => outcome = (ok, error));
        _net.Frames(3);

        Assert.Equal((false, "Unauthorized"), outcome);
        Assert.Equal(SpawnStatus.ProcessRegistered, _task.Status);
        Assert.Contains(Log.Errors, line =>
            line.Text == "Spawned process tried to complete spawn task, but it's not the same peer who registered to the task");
    }

    [Fact]
    public void ADisconnectedProcessIsToldAtOnce()
    {
        _process.Disconnect();
        _net.Frames(2);
        (bool, string?)? finalized = null;

        // No frame runs after the call, so the answer must come within it. An answer that needed
        // the network would show here as "no answer yet".
        var registered = Register(_task.UniqueCode, frames: 0);
        _server.FinalizeSpawnedProcess(_task.SpawnId, (ok, error) => finalized = (ok, error));

        Assert.Equal((null, "Not connected"), registered);
        Assert.Equal((false, "Not connected"), finalized);
    }

    [Fact]
    public void AConnectionIsClosedAtItsThirdWrongCodeWhileTheRightCodeStillWorksFromAnother()
    {
        Register("wrong-1");
        Register("wrong-2");
        // Read before the third attempt, so the test fails if the connection closes too early.
        var openAfterTwo = _process.IsConnected;

        Register("wrong-3");
        // Wrong codes count against the connection and not the task, so a new connection with the
        // right code is still accepted.
        var (controller, error) = Register(_task.UniqueCode, server: new OrvSpawnersServer(_net.Connect()));

        Assert.True(openAfterTwo);
        Assert.False(_process.IsConnected);
        Assert.True(controller != null, error);
        Assert.Contains(Log.Lines, line => line.Text.EndsWith(" after 3 wrong spawn codes", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the text "no answer yet" when the callback has not run within the given frames,
    /// which keeps a missing answer apart from a refusal. Without a server it uses the process
    /// connected in the constructor.
    /// </summary>
    private (SpawnTaskController? Controller, string? Error) Register(string code, int frames = 3, OrvSpawnersServer? server = null)
    {
        (SpawnTaskController?, string?)? outcome = null;
        (server ?? _server).RegisterSpawnedProcess(_task.SpawnId, code, (c, e) => outcome = (c, e));
        _net.Frames(frames);
        return outcome ?? (null, "no answer yet");
    }
}
