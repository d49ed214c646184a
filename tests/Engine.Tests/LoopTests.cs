/*
 * Pins how EngineLoop orders hooks and behaviours, how quitting is raised, and how Run behaves on
 * a thread of its own. Tests either call Step directly or start Run on a background thread, wait
 * for a first frame where they need one, and join the thread once something has called Quit.
 * Hooks, the Quitting event and the URL opener are static state shared by the process, so each
 * test that sets one takes it back in a finally block.
 */
namespace HexKnockout.Engine.Tests;

public sealed class LoopTests : EngineTest
{
    private readonly List<string> _calls = Recorder.Log;

    [Fact]
    public void HooksRunAroundTheBehavioursAndStopWhenRemoved()
    {
        new GameObject("r").AddComponent<Recorder>();
        // Drops Awake and OnEnable, written while the recorder was added, so that the log starts
        // with the frame itself.
        _calls.Clear();
        Action<float> fixedHook = _ => _calls.Add("fixed hook");
        Action<float> beforeHook = _ => _calls.Add("before hook");
        Action<float> afterHook = _ => _calls.Add("after hook");
        EngineLoop.AddFixedStepHook(fixedHook);
        // Without a stage a frame hook runs ahead of Update but after the fixed steps, as the
        // expected order shows. Removal takes the delegate alone, so the same instance has to be
        // kept for it.
        EngineLoop.AddFrameHook(beforeHook);
        EngineLoop.AddFrameHook(afterHook, FrameStage.AfterLateUpdate);
        try
        {
            EngineLoop.Step(0.02f);
        }
        finally
        {
            EngineLoop.RemoveFixedStepHook(fixedHook);
            EngineLoop.RemoveFrameHook(beforeHook);
            EngineLoop.RemoveFrameHook(afterHook);
        }

        Assert.Equal(["r.Start", "r.FixedUpdate", "fixed hook", "before hook", "r.Update", "r.LateUpdate", "after hook"], _calls);
        _calls.Clear();
        EngineLoop.Step(0.02f);
        Assert.Equal(["r.FixedUpdate", "r.Update", "r.LateUpdate"], _calls);
    }

    /// <summary>
    /// No loop is running, so Quit raises the event during the call itself, and the second call
    /// finds the application quitting and raises nothing.
    /// </summary>
    [Fact]
    public void QuitOnTheMainThreadRaisesQuittingOnce()
    {
        var raised = 0;
        Action onQuit = () => raised++;
        Application.Quitting += onQuit;
        try
        {
            Application.Quit();
            Application.Quit();
        }
        finally
        {
            Application.Quitting -= onQuit;
        }

        Assert.Equal(1, raised);
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void OpenUrlGoesToThePlatformWhenOneIsSet()
    {
        string? opened = null;
        Application.UrlOpener = url => opened = url;
        try
        {
            Application.OpenUrl("https://example.org/");
        }
        finally
        {
            Application.UrlOpener = null;
        }

        Assert.Equal("https://example.org/", opened);
    }

    [Fact]
    public void RunPicksUpWorkHandedOverFromAnotherThreadAndStopsOnQuit()
    {
        // A very slow frame rate: the handed-over work is seen because Wake ends the sleep.
        var handedOver = 0;
        var ranOnLoopThread = false;
        var quitOnLoopThread = false;
        // Set by the first Update, so the test hands its work over only once the loop is running.
        var firstFrame = new ManualResetEventSlim();
        var worker = new GameObject("worker").AddComponent<Worker>();
        worker.OnUpdate = () =>
        {
            firstFrame.Set();
            // The flag is written by the test thread and read by the loop thread, so both sides
            // use Volatile. The two results need no such care, as they are read after Join.
            if (Volatile.Read(ref handedOver) == 1)
            {
                // Run makes the thread it is called on the main thread, so this is true here
                // although the test itself runs on another one.
                ranOnLoopThread = EngineLoop.IsMainThread;
                Application.Quit();
            }
        };
        Action onQuit = () => quitOnLoopThread = EngineLoop.IsMainThread;
        Application.Quitting += onQuit;
        try
        {
            var loop = new Thread(() => EngineLoop.Run(1)) { IsBackground = true };
            loop.Start();
            Assert.True(firstFrame.Wait(TimeSpan.FromSeconds(30)));

            Volatile.Write(ref handedOver, 1);
            EngineLoop.Wake();

            Assert.True(loop.Join(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            Application.Quitting -= onQuit;
        }

        Assert.True(ranOnLoopThread);
        Assert.True(quitOnLoopThread);
        // Run destroys the remaining objects before it returns; the test never destroys the worker
        // itself.
        Assert.True(worker.IsDestroyed);
    }

    [Fact]
    public void QuitFromAnotherThreadEndsRunOnTheLoopThread()
    {
        var started = new ManualResetEventSlim();
        new GameObject("worker").AddComponent<Worker>().OnUpdate = started.Set;
        var quitOnLoopThread = false;
        Action onQuit = () => quitOnLoopThread = EngineLoop.IsMainThread;
        Application.Quitting += onQuit;
        try
        {
            var loop = new Thread(() => EngineLoop.Run(1)) { IsBackground = true };
            loop.Start();
            Assert.True(started.Wait(TimeSpan.FromSeconds(30)));

            // Called from the test thread, yet Quitting must be raised on the loop thread, so the
            // call only asks Run to end.
            Application.Quit();

            Assert.True(loop.Join(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            Application.Quitting -= onQuit;
        }

        Assert.True(quitOnLoopThread);
    }

    [Fact]
    public void TheTimeABuildOfASceneTakesIsNotRunAsGameTime()
    {
        // Each build takes two seconds of the loop's clock; the frame after it must not catch up on them.
        var time = new ManualTime();
        var fixedSteps = 0;
        // Starts at a value no frame can report, so the final 0 also proves that Update ran.
        var firstDelta = -1f;
        SceneManager.Register(0, "Slow", () =>
        {
            // The clock moves nowhere else, so the first frame has a delta of exactly 0 if the
            // build is left out. If it counted, the delta would show the two seconds and fixed
            // steps would fall due.
            time.Advance(TimeSpan.FromSeconds(2));
            var stepper = new GameObject("stepper").AddComponent<Stepper>();
            stepper.OnFixedUpdate = () => fixedSteps++;
            stepper.OnUpdate = () =>
            {
                firstDelta = Time.DeltaTime;
                // Ends Run after the first frame, so the values checked below belong to that frame
                // alone.
                Application.Quit();
            };
        });
        SceneManager.LoadScene(0);

        var loop = new Thread(() => EngineLoop.Run(1000, time)) { IsBackground = true };
        loop.Start();

        Assert.True(loop.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, fixedSteps);
        Assert.Equal(0f, firstDelta);
    }

    private sealed class ManualTime : TimeProvider
    {
        private long _ticks;

        /// <summary>
        /// With a frequency equal to TicksPerSecond one timestamp unit is one TimeSpan tick, so
        /// Advance can add by.Ticks unconverted: two seconds add 20,000,000.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Interlocked.Read(ref _ticks);

        public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
    }

    private sealed class Stepper : Behaviour
    {
        public Action? OnFixedUpdate { get; set; }

        public Action? OnUpdate { get; set; }

        protected override void FixedUpdate() => OnFixedUpdate?.Invoke();

        protected override void Update() => OnUpdate?.Invoke();
    }

    private sealed class Worker : Behaviour
    {
        public Action? OnUpdate { get; set; }

        protected override void Update() => OnUpdate?.Invoke();
    }
}
