/*
 * Checks when coroutines start, wait, resume and stop, using a bare host behaviour to run them.
 * The small iterator methods at the end add labels to _steps as they advance, so comparing that
 * list shows how far a routine has come and in what order. Frames are driven by hand through the
 * engine loop: StartCoroutine runs a routine to its first unmet wait, and later progress needs a
 * step.
 */
using System.Collections;

namespace HexKnockout.Engine.Tests;

public sealed class RoutineTests : EngineTest
{
    private readonly List<string> _steps = new();
    private readonly Host _host;

    public RoutineTests() => _host = new GameObject("host").AddComponent<Host>();

    [Fact]
    public void RoutineRunsAtOnceToItsFirstYieldThenOneStepPerFrame()
    {
        _host.StartCoroutine(Frames(3));
        Assert.Equal(["0"], _steps);

        EngineLoop.Step(0.01f);
        Assert.Equal(["0", "1"], _steps);

        // Five frames, but only two entries are left to add; a finished routine must stay quiet in
        // the frames after it.
        EngineLoop.Step(0.01f, 5);
        Assert.Equal(["0", "1", "2", "end"], _steps);
    }

    [Fact]
    public void RoutineStartedDuringUpdateDoesNotResumeInTheSameFrame()
    {
        _host.OnUpdate = () => _host.StartCoroutine(Frames(2));

        EngineLoop.Step(0.01f);
        // Cleared so that the next frame resumes the first routine without starting a second one.
        _host.OnUpdate = null;
        Assert.Equal(["0"], _steps);

        EngineLoop.Step(0.01f);
        Assert.Equal(["0", "1"], _steps);
    }

    /// <summary>
    /// The wait is one second of game time. At scale 2 a 0.1 s frame counts as 0.2 s, so it ends on
    /// frame 5; at scale 0.5 it takes 20 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 9, 10)]
    [InlineData(2f, 0.1f, 4, 5)]
    [InlineData(0.5f, 0.1f, 19, 20)]
    public void WaitForSecondsCountsScaledGameTime(float timeScale, float frame, int framesBefore, int framesDue)
    {
        Time.TimeScale = timeScale;
        _host.StartCoroutine(AfterYield(new WaitForSeconds(1f)));

        // Stops one frame short of the due frame, so a wait that ends early is caught.
        EngineLoop.Step(frame, framesBefore);
        Assert.Empty(_steps);
        EngineLoop.Step(frame, framesDue - framesBefore);
        Assert.Equal(["done"], _steps);
    }

    [Fact]
    public void WaitForSecondsHoldsWhileTimeIsPausedAndRealtimeDoesNot()
    {
        Time.TimeScale = 0f;
        _host.StartCoroutine(Labelled("game", new WaitForSeconds(0.5f)));
        _host.StartCoroutine(Labelled("real", new WaitForSecondsRealtime(0.5f)));

        // Half a second of real time passes while game time stands still, so only the realtime
        // wait can end.
        EngineLoop.Step(0.1f, 5);

        Assert.Equal(["real"], _steps);
    }

    [Fact]
    public void ZeroSecondsStillWaitsForTheNextFrame()
    {
        _host.StartCoroutine(AfterYield(new WaitForSeconds(0f)));
        Assert.Empty(_steps);

        EngineLoop.Step(0.01f);
        Assert.Equal(["done"], _steps);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConditionWaitsGoOnAtOnceWhenAlreadyMetAndOtherwiseOnTheFrameItChanges(bool until)
    {
        // This value meets the condition in both cases: WaitUntil goes on when the flag is true,
        // WaitWhile when it is false.
        var flag = until;
        YieldInstruction wait = until ? new WaitUntil(() => flag) : new WaitWhile(() => flag);
        _host.StartCoroutine(AfterYield(wait));
        Assert.Equal(["done"], _steps);

        _steps.Clear();
        // The lambdas read the variable itself, so flipping it makes the same wait object unmet.
        flag = !until;
        _host.StartCoroutine(AfterYield(wait));
        EngineLoop.Step(0.01f, 3);
        Assert.Empty(_steps);

        flag = until;
        EngineLoop.Step(0.01f);
        Assert.Equal(["done"], _steps);
    }

    [Fact]
    public void WaitForFixedUpdateResumesOnlyAfterAFixedStep()
    {
        _host.StartCoroutine(AfterYield(new WaitForFixedUpdate()));

        // A frame of 0.015 s must be too short to reach a fixed step; the second frame brings the
        // total to 0.03 s, which must reach one.
        EngineLoop.Step(0.015f);
        Assert.Empty(_steps);

        EngineLoop.Step(0.015f);
        Assert.Equal(["done"], _steps);
    }

    [Fact]
    public void NestedRoutineRunsInsideItsParentAndTheParentGoesOnWhenItEnds()
    {
        _host.StartCoroutine(Parent(Frames(2)));
        Assert.Equal(["before", "0"], _steps);

        EngineLoop.Step(0.01f);
        Assert.Equal(["before", "0", "1"], _steps);

        EngineLoop.Step(0.01f);
        // The child's end and the parent's next line fall in the same frame, with no extra frame
        // between them.
        Assert.Equal(["before", "0", "1", "end", "after"], _steps);
    }

    [Fact]
    public void YieldingAStartedRoutineWaitsForItToFinish()
    {
        var inner = _host.StartCoroutine(AfterYield(new WaitForSeconds(0.05f)));
        // Yields the handle of a routine that is already running, where the nested test yields a
        // bare iterator.
        _host.StartCoroutine(Labelled("outer", inner));

        EngineLoop.Step(0.01f, 4);
        Assert.Empty(_steps);

        // The inner wait is due at 0.05 s. The checks stand at 0.04 s and 0.06 s, so they don't
        // fix the exact frame, only that the inner routine finishes first.
        EngineLoop.Step(0.01f, 2);
        Assert.Equal(["done", "outer"], _steps);
        Assert.True(inner.IsDone);
    }

    public static TheoryData<string> Stoppers => ["disable", "deactivate", "destroy", "destroy parent", "stop", "stop all"];

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void RoutineStopsWithItsBehaviour(string stopper)
    {
        var parent = new GameObject("parent");
        // Needed for the "destroy parent" case, where the host must go down with the object above
        // it.
        _host.Transform.SetParent(parent.Transform);
        var routine = _host.StartCoroutine(Frames(100));

        Action stop = stopper switch
        {
            "disable" => () => _host.Enabled = false,
            "deactivate" => () => _host.GameObject.SetActive(false),
            "destroy" => () => GameObject.Destroy(_host.GameObject),
            "destroy parent" => () => GameObject.Destroy(parent),
            "stop" => () => _host.StopCoroutine(routine),
            _ => _host.StopAllCoroutines,
        };
        stop();
        // Switched back on before stepping, so a routine that was only paused would resume and add
        // "1".
        _host.Enabled = true;
        _host.GameObject.SetActive(true);
        EngineLoop.Step(0.01f, 3);

        Assert.Equal(["0"], _steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void StartingOnAnInactiveBehaviourIsRefused()
    {
        _host.Enabled = false;

        Assert.Throws<InvalidOperationException>(() => _host.StartCoroutine(Frames(1)));
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndStopped()
    {
        var errors = ExpectErrors();
        var routine = _host.StartCoroutine(FailsOnSecondStep());

        // The routine throws in the first of these frames. The other two show that it isn't
        // resumed and logged again.
        EngineLoop.Step(0.01f, 3);

        Assert.True(routine.IsDone);
        Assert.Single(errors);
        Assert.Equal(["0"], _steps);
    }

    private IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _steps.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return null;
        }

        _steps.Add("end");
    }

    private IEnumerator AfterYield(object wait)
    {
        yield return wait;
        _steps.Add("done");
    }

    private IEnumerator Labelled(string label, object wait)
    {
        yield return wait;
        _steps.Add(label);
    }

    /// <summary>
    /// Yields the child iterator without starting it, so running it is left to the engine.
    /// </summary>
    private IEnumerator Parent(IEnumerator child)
    {
        _steps.Add("before");
        yield return child;
        _steps.Add("after");
    }

    /// <summary>
    /// The first part runs inside StartCoroutine, so the exception comes from a later frame and not
    /// from the starting call.
    /// </summary>
    private IEnumerator FailsOnSecondStep()
    {
        _steps.Add("0");
        yield return null;
        throw new InvalidOperationException("broken routine");
    }

    /// <summary>
    /// Gives a test a hook into Update that it can set and clear between frames.
    /// </summary>
    public sealed class Host : Behaviour
    {
        public Action? OnUpdate { get; set; }

        protected override void Update() => OnUpdate?.Invoke();
    }
}
