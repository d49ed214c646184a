/*
 * Checks when a client starts a server on its own machine, and what it reports while that server
 * comes up. Build wires a LocalServerStarter to a ConnectionToMaster and replaces its probe,
 * launch and running-server lookup with delegates, so no port is opened and no process started.
 * Launched ports collect in _launched and loading lines in _loading, and each test steps frames
 * until the starter has acted on the probe's answer.
 */
using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Server;
using HexKnockout.Game.Online;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.Online;

public sealed class LocalServerStarterTests : GameTest
{
    private const int Port = 5123;
    private const int LaunchedId = 4242;

    private readonly List<int> _launched = [];
    private readonly List<(EventsChannel.Promise Promise, object? Text)> _loading = [];
    /// <summary>
    /// Held in a field so that Dispose unsubscribes the very delegate that was subscribed.
    /// </summary>
    private readonly EventsChannel.EventHandler _onLoading;
    /// <summary>
    /// Read through a lambda at the time of the call, so a test may set it after Build.
    /// </summary>
    private int? _runningServerId;

    public LocalServerStarterTests()
    {
        _onLoading = (promise, text) => _loading.Add(((EventsChannel.Promise)promise!, text));
        Orv.Events.SubscribeManual(Orv.EventNames.ShowLoading, _onLoading);
    }

    public override void Dispose()
    {
        // Taken off before the base class tears down, so the handler does not stay on the static
        // event channel for later tests.
        Orv.Events.Unsubscribe(Orv.EventNames.ShowLoading, _onLoading);
        base.Dispose();
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("localhost", true)]
    [InlineData(" LocalHost ", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.4.5.6", true)]
    [InlineData("::1", true)]
    [InlineData("192.168.1.20", false)]
    [InlineData("10.0.0.1", false)]
    [InlineData("master.example.com", false)]
    public void OnlyNothingConfiguredOrALoopbackAddressIsThisMachine(string? address, bool local) =>
        Assert.Equal(local, LocalMaster.IsThisMachine(address));

    [Theory]
    [InlineData("127.0.0.1", false, true)]
    [InlineData("localhost", false, true)]
    [InlineData("127.0.0.1", true, false)]
    [InlineData("203.0.113.7", false, false)]
    public void AServerIsStartedOnlyWhenTheMasterIsThisMachineAndNothingAnswers(string address, bool answers, bool started)
    {
        var probed = new List<int>();
        var starter = Build(address, port =>
        {
            probed.Add(port);
            return Task.FromResult(answers);
        });
        // A few frames let the starter pick up the finished probe task and act on it.
        Step(3);

        Assert.Equal(started ? [Port] : [], _launched);
        Assert.Equal(started, starter.Started);
        // The probe list tells a remote address, which is never probed, from a local one that
        // answered.
        Assert.Equal(LocalMaster.IsThisMachine(address) ? [Port] : [], probed);
        Assert.Equal(started ? LocalServerStarter.STARTING_TEXT : null, starter.Status);
        Assert.Equal(started ? [LocalServerStarter.STARTING_TEXT] : [], _loading.Select(entry => entry.Text));
    }

    [Fact]
    public void TheStarterWaitsForTheProbeAndStartsOnce()
    {
        // Completed by hand, so the test decides in which frame the answer arrives.
        var probe = new TaskCompletionSource<bool>();
        var starter = Build("127.0.0.1", _ => probe.Task);
        Step(5);
        Assert.Empty(_launched);

        probe.SetResult(false);
        // Several frames after the answer, yet one entry in _launched: the starter does not launch
        // again each frame.
        Step(5);

        Assert.Equal([Port], _launched);
        // The loading line stays open after the launch, because starting the process does not mean
        // that the server answers yet.
        Assert.False(_loading.Single().Promise.IsFinished);
        Assert.True(starter.MayBeWarmingUp);
    }

    [Fact]
    public void ALaunchThatFailsShowsNothing()
    {
        // The exception from the launch must stay inside the starter; if it escaped, the stepping
        // below would fail.
        var starter = Build("127.0.0.1", _ => Task.FromResult(false), _ => throw new InvalidOperationException("no program"));
        Step(3);

        Assert.False(starter.Started);
        Assert.Null(starter.Status);
        Assert.Empty(_loading);
    }

    [Theory]
    [InlineData("203.0.113.7", false)]
    [InlineData("127.0.0.1", true)]
    public void AMasterThisClientDidNotStartIsNeverWarmingUp(string address, bool answers)
    {
        var starter = Build(address, _ => Task.FromResult(answers));
        Step(3);

        Assert.False(starter.MayBeWarmingUp);
    }

    [Fact]
    public void AServerThisClientStartedMayBeWarmingUpOnlyForAWhile()
    {
        var starter = Build("127.0.0.1", _ => Task.FromResult(false));
        Step(3);
        Assert.True(starter.MayBeWarmingUp);

        // The limit is the warm-up time in frames plus ten to spare, so a flag that never clears
        // fails the test instead of hanging it.
        StepUntil(() => !starter.MayBeWarmingUp, (int)(LocalServerStarter.WARM_UP_SECONDS / Frame) + 10);
    }

    /// <summary>
    /// The launch reports 4242. If that same id is running, this client's own server won the port;
    /// 4243 or no id at all means it did not, and the client prefers joining.
    /// </summary>
    [Theory]
    [InlineData(LaunchedId, false)]
    [InlineData(LaunchedId + 1, true)]
    [InlineData(null, true)]
    public void AClientWhoseServerLostThePortRaceWaitsForTheWinnersGame(int? running, bool prefersJoining)
    {
        var starter = Build("127.0.0.1", _ => Task.FromResult(false));
        _runningServerId = running;
        Step(3);

        Assert.Equal(prefersJoining, starter.PrefersJoining);
    }

    [Fact]
    public void AMenuStarterLooksOnlyWhenThePlayerGoesOnlineAndIsSettledOnceItKnows()
    {
        var probe = new TaskCompletionSource<bool>();
        // Without AutoStart the starter does nothing until GoOnline is called, however many frames
        // pass.
        var starter = Build("127.0.0.1", _ => probe.Task, autoStart: false);
        Step(5);
        Assert.Empty(_launched);
        Assert.False(starter.IsSettled);

        starter.GoOnline();
        Step(2);
        Assert.False(starter.IsSettled);
        probe.SetResult(true);
        Step(2);

        // Settled means the outcome is known, not that a server was launched: here one already
        // answers, so nothing is started.
        Assert.True(starter.IsSettled);
        Assert.Empty(_launched);
    }

    [Fact]
    public void AStartedServerThatNeverAnswersIsGivenUpOnAndTheLoadingLineGoes()
    {
        var starter = Build("127.0.0.1", _ => Task.FromResult(false));
        Step(3);
        Assert.False(starter.IsSettled);

        // The probe keeps saying no, so only the start timeout can settle the starter.
        StepUntil(() => starter.IsSettled, (int)(LocalServerStarter.START_TIMEOUT_SECONDS / Frame) + 10);

        Assert.Null(starter.Status);
        // Finishing the promise is what ends the loading line; clearing Status alone would leave
        // it open.
        Assert.True(_loading.Single().Promise.IsFinished);
    }

    /// <summary>
    /// Both objects are filled in while inactive and then activated, the connection first, so that
    /// address, port and delegates are in place when the components wake. The default launch
    /// records the port and returns LaunchedId.
    /// </summary>
    private LocalServerStarter Build(string address, Func<int, Task<bool>> probe, Func<int, int>? launch = null, bool autoStart = true)
    {
        var connection = new GameObject("ConnectionToMaster");
        connection.SetActive(false);
        var component = connection.AddComponent<ConnectionToMaster>();
        component.ReadMasterServerAddressFromCmd = false;
        component.ServerIp = address;
        component.ServerPort = Port;
        connection.SetActive(true);

        var holder = new GameObject("Starter");
        holder.SetActive(false);
        var starter = holder.AddComponent<LocalServerStarter>();
        starter.Probe = probe;
        starter.AutoStart = autoStart;
        starter.Launch = launch ?? (port =>
        {
            _launched.Add(port);
            return LaunchedId;
        });
        starter.RunningServerId = () => _runningServerId;
        holder.SetActive(true);
        return starter;
    }
}
