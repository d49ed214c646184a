/*
 * Pins the order in which the engine calls a behaviour's lifecycle methods while objects are
 * activated, disabled, reparented and destroyed. A test typically attaches a Recorder, which
 * writes entries such as "r.Start" to a shared log, moves time by hand with EngineLoop.Step and
 * compares the whole log. Awake and OnEnable are written during AddComponent on an active object,
 * while Start waits for a step. FixedUpdate falls due once 0.02 s of stepped time has gathered, so
 * whether it shows depends on the sum of the earlier steps too.
 */
namespace HexKnockout.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// The very list the recorders write to, so Clear drops the entries of the setup. The exact
    /// comparisons need it empty when a test begins.
    /// </summary>
    private readonly List<string> _log = Recorder.Log;

    [Fact]
    public void FirstFrameRunsStartThenFixedThenUpdateThenLateUpdate()
    {
        AddRecorder(new GameObject("r"));
        Assert.Equal(["r.Awake", "r.OnEnable"], _log);

        EngineLoop.Step(0.02f);

        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], _log);
    }

    /// <summary>
    /// An inactive object holds back even Awake, and the step it sits out leaves no debt: after
    /// activation one step of 0.02 s brings one FixedUpdate, not two.
    /// </summary>
    [Fact]
    public void InactiveObjectWakesOnlyWhenActivatedAndRunsNothingMeanwhile()
    {
        var gameObject = new GameObject("r");
        gameObject.SetActive(false);
        AddRecorder(gameObject);
        EngineLoop.Step(0.02f);
        Assert.Empty(_log);

        gameObject.SetActive(true);
        EngineLoop.Step(0.02f);

        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], _log);
    }

    [Fact]
    public void DisabledBehaviourIsAwakeButStartsOnlyOnceEnabled()
    {
        var gameObject = new GameObject("r");
        var recorder = AddRecorder(gameObject);
        recorder.Enabled = false;
        EngineLoop.Step(0.02f);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable"], _log);

        _log.Clear();
        recorder.Enabled = true;
        // Stepped time reaches 0.03 s here, so no FixedUpdate is due; the next 0.01 s makes 0.04 s
        // and brings one. Start is missing from that later frame because enabling again repeats
        // OnEnable but not Start.
        EngineLoop.Step(0.01f);
        recorder.Enabled = false;
        recorder.Enabled = true;
        EngineLoop.Step(0.01f);

        Assert.Equal(["r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnEnable", "r.FixedUpdate", "r.Update", "r.LateUpdate"], _log);
    }

    [Fact]
    public void DeactivatingAParentStopsItsChildrenUntilReactivated()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("r");
        child.Transform.SetParent(parent.Transform);
        AddRecorder(child);
        EngineLoop.Step(0.01f);
        _log.Clear();

        parent.SetActive(false);
        // This step completes 0.02 s, but its fixed step passes the inactive child by. The last
        // step ends at 0.03 s, which is why no FixedUpdate is expected there.
        EngineLoop.Step(0.01f);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(["r.OnDisable"], _log);

        _log.Clear();
        parent.SetActive(true);
        EngineLoop.Step(0.01f);
        Assert.Equal(["r.OnEnable", "r.Update", "r.LateUpdate"], _log);
    }

    [Fact]
    public void MovingUnderAnInactiveParentDeactivates()
    {
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var child = new GameObject("r");
        AddRecorder(child);

        child.Transform.SetParent(inactive.Transform);

        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable"], _log);
    }

    [Fact]
    public void DestroyingAnObjectDestroysItsChildrenAtOnce()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        AddRecorder(parent);
        AddRecorder(child);
        EngineLoop.Step(0.01f);
        _log.Clear();

        GameObject.Destroy(parent);
        EngineLoop.Step(0.01f);

        // OnDisable goes through the whole tree before the first OnDestroy, parent before child in
        // both rounds.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], _log);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(GameObject.Find("c"));
    }

    [Fact]
    public void DestroyingAChildDetachesItFromItsParent()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);

        // No step follows, so the parent's list of children must be up to date when Destroy
        // returns.
        GameObject.Destroy(child);

        Assert.Empty(parent.Transform.Children);
        Assert.False(parent.IsDestroyed);
    }

    /// <summary>
    /// The object was inactive when the recorder was added, so Awake never ran, and Destroy then
    /// calls neither OnDisable nor OnDestroy.
    /// </summary>
    [Fact]
    public void ABehaviourThatNeverWokeGetsNoOnDestroy()
    {
        var gameObject = new GameObject("r");
        gameObject.SetActive(false);
        AddRecorder(gameObject);

        GameObject.Destroy(gameObject);

        Assert.Empty(_log);
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObject()
    {
        var gameObject = new GameObject("r");
        var recorder = AddRecorder(gameObject);
        EngineLoop.Step(0.01f);
        _log.Clear();

        GameObject.Destroy(recorder);
        EngineLoop.Step(0.01f);

        Assert.Equal(["r.OnDisable", "r.OnDestroy"], _log);
        Assert.Null(gameObject.GetComponent<Recorder>());
        Assert.Throws<InvalidOperationException>(() => GameObject.Destroy(gameObject.Transform));
    }

    [Fact]
    public void ABehaviourAddedDuringUpdateStartsInTheNextFrame()
    {
        var gameObject = new GameObject("r");
        var spawner = gameObject.AddComponent<Spawner>();
        // Awake and OnEnable run inside this AddComponent call, in the middle of Update, but Start
        // and even the LateUpdate of the same frame are left out. The second step brings the total
        // to 0.02 s, hence the FixedUpdate.
        spawner.Spawn = () => AddRecorder(new GameObject("r"));

        EngineLoop.Step(0.01f);
        Assert.Equal(["r.Awake", "r.OnEnable"], _log);

        EngineLoop.Step(0.01f);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], _log);
    }

    [Fact]
    public void AFailingUpdateIsLoggedAndTheOthersStillRun()
    {
        var errors = ExpectErrors();
        new GameObject("bad").AddComponent<Thrower>();
        AddRecorder(new GameObject("r"));

        EngineLoop.Step(0.01f);
        EngineLoop.Step(0.01f);

        // One error for each step: a behaviour that throws is not switched off and is called again
        // in the next frame.
        Assert.Equal(2, errors.Count);
        Assert.Contains("Update of bad", errors[0], StringComparison.Ordinal);
        Assert.Equal(2, _log.Count(line => line == "r.Update"));
    }

    [Fact]
    public void DestroyedObjectRefusesNewComponents()
    {
        var gameObject = new GameObject("r");
        GameObject.Destroy(gameObject);

        Assert.Throws<InvalidOperationException>(() => gameObject.AddComponent<Recorder>());
    }

    private static Recorder AddRecorder(GameObject gameObject) => gameObject.AddComponent<Recorder>();

    private sealed class Spawner : Behaviour
    {
        public Action? Spawn { get; set; }

        protected override void Update()
        {
            Spawn?.Invoke();
            // Cleared after the first call, or the second step would create another recorder and
            // lengthen the log.
            Spawn = null;
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken");
    }
}
