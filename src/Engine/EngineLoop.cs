namespace HexKnockout.Engine;

/// <summary>
/// The frame loop. A frame runs: pending Starts, the fixed steps that are due (FixedUpdate, the
/// fixed-step hooks, routines waiting for a fixed step), the before-update hooks, Update, routines,
/// LateUpdate, the after-late-update hooks, then a pending scene load. Tests drive it with
/// <see cref="Step"/>; servers block in <see cref="Run"/>.
/// </summary>
public static partial class EngineLoop
{
    // Fixed steps are due when the accumulator reaches the step within this margin of float error.
    private const double FixedStepMargin = 1e-7;

    private static Action<float>[] _fixedStepHooks = [];
    private static Action<float>[] _beforeUpdateHooks = [];
    private static Action<float>[] _afterLateUpdateHooks = [];
    private static double _fixedAccumulator;
    private static bool _inFrame;
    private static Thread _mainThread = Thread.CurrentThread;

    /// <summary>Raised by <see cref="Reset"/> after the world is gone, so systems drop their own state.</summary>
    public static event Action? Resetting;

    public static Thread MainThread => _mainThread;

    public static bool IsMainThread => Thread.CurrentThread == _mainThread;

    public static bool IsInFrame => _inFrame;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds of both game and real time.</summary>
    public static void Step(float deltaTime)
    {
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A frame lasts zero or more seconds.");
        _mainThread = Thread.CurrentThread;
        RunFrame(deltaTime, deltaTime);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> seconds each.</summary>
    public static void Step(float deltaTime, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
            Step(deltaTime);
    }

    /// <summary>Registers a hook that runs once per fixed step with the step's length (physics).</summary>
    public static void AddFixedStepHook(Action<float> hook) => Add(ref _fixedStepHooks, hook);

    public static void RemoveFixedStepHook(Action<float> hook) => Remove(ref _fixedStepHooks, hook);

    /// <summary>Registers a hook that runs once per frame with the frame's scaled delta time.</summary>
    public static void AddFrameHook(Action<float> hook, FrameStage stage = FrameStage.BeforeUpdate)
    {
        if (stage == FrameStage.BeforeUpdate)
            Add(ref _beforeUpdateHooks, hook);
        else
            Add(ref _afterLateUpdateHooks, hook);
    }

    public static void RemoveFrameHook(Action<float> hook)
    {
        Remove(ref _beforeUpdateHooks, hook);
        Remove(ref _afterLateUpdateHooks, hook);
    }

    /// <summary>
    /// For tests: destroys every object (kept ones too), forgets scenes, sets time back to zero and
    /// clears the quit state. Hooks stay registered: they belong to systems, not to a world.
    /// </summary>
    public static void Reset()
    {
        if (_inFrame)
            throw new InvalidOperationException("The engine cannot be reset from inside a frame.");
        _mainThread = Thread.CurrentThread;
        World.DestroyAll();
        SceneManager.Reset();
        Time.Reset();
        Application.Reset();
        _fixedAccumulator = 0;
        StopClock();
        var resetting = Resetting;
        resetting?.Invoke();
    }

    /// <summary>One frame; true when it ended with loading a scene.</summary>
    private static bool RunFrame(double realDelta, double frameDelta)
    {
        if (_inFrame)
            throw new InvalidOperationException("A frame cannot be run from inside a frame.");
        _inFrame = true;
        try
        {
            Time.FrameCount++;
            Time.RealClockBase += realDelta;
            Time.UnscaledDeltaTime = (float)frameDelta;
            Time.UnscaledTimeExact += frameDelta;
            var gameDelta = frameDelta * Time.TimeScale;
            Time.DeltaTime = (float)gameDelta;
            Time.GameTime += gameDelta;
            MarkFrameStart();

            World.RunPendingStarts();
            RunFixedSteps(gameDelta);
            Time.DeltaTime = (float)gameDelta;
            RunHooks(_beforeUpdateHooks, Time.DeltaTime, "Frame hook");
            World.RunPendingStarts();
            RunUpdates();
            RunRoutines();
            RunLateUpdates();
            RunHooks(_afterLateUpdateHooks, Time.DeltaTime, "Frame hook");
            var loadedScene = SceneManager.ApplyPendingLoad();
            if (Application.QuitRequested)
                Application.ApplyQuit();
            World.Compact();
            return loadedScene;
        }
        finally
        {
            _inFrame = false;
        }
    }

    private static void RunFixedSteps(double gameDelta)
    {
        _fixedAccumulator += gameDelta;
        var step = Time.FixedDeltaTime;
        while (_fixedAccumulator + FixedStepMargin >= step)
        {
            _fixedAccumulator -= step;
            Time.FixedStepCount++;
            Time.DeltaTime = step;
            var behaviours = World.Behaviours;
            var count = behaviours.Count;
            for (var i = 0; i < count; i++)
            {
                var behaviour = behaviours[i];
                if (behaviour != null && behaviour.IsActiveAndEnabled && behaviour.IsStarted)
                    behaviour.RunFixedUpdate();
            }

            RunHooks(_fixedStepHooks, step, "Fixed-step hook");
            var routines = World.Routines;
            count = routines.Count;
            for (var i = 0; i < count; i++)
            {
                var routine = routines[i];
                if (routine != null && routine.WaitsForFixedStep && routine.IsDueAfterFixedStep())
                    routine.Advance();
            }
        }
    }

    private static void RunUpdates()
    {
        var behaviours = World.Behaviours;
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = behaviours[i];
            if (behaviour != null && behaviour.IsActiveAndEnabled && behaviour.IsStarted)
                behaviour.RunUpdate();
        }
    }

    private static void RunRoutines()
    {
        var routines = World.Routines;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (routine != null && !routine.WaitsForFixedStep && routine.IsDue())
                routine.Advance();
        }
    }

    private static void RunLateUpdates()
    {
        var behaviours = World.Behaviours;
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = behaviours[i];
            if (behaviour != null && behaviour.IsActiveAndEnabled && behaviour.IsStarted)
                behaviour.RunLateUpdate();
        }
    }

    private static void RunHooks(Action<float>[] hooks, float delta, string kind)
    {
        foreach (var hook in hooks)
        {
            try
            {
                hook(delta);
            }
            catch (Exception exception)
            {
                // A failing system is reported each frame it fails, but the frame goes on.
                EngineLog.Exception(exception, kind);
            }
        }
    }

    private static void Add(ref Action<float>[] hooks, Action<float> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);

        // Copy on write: the frame walks the old array untouched while a hook adds or removes one.
        hooks = [.. hooks, hook];
    }

    private static void Remove(ref Action<float>[] hooks, Action<float> hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        var index = Array.IndexOf(hooks, hook);
        if (index < 0)
            return;
        var copy = new Action<float>[hooks.Length - 1];
        Array.Copy(hooks, 0, copy, 0, index);
        Array.Copy(hooks, index + 1, copy, index, hooks.Length - index - 1);
        hooks = copy;
    }
}
