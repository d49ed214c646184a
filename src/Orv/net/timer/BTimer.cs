using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Net;

/// <summary>
/// The process-wide main-thread clock: a whole-second tick of game time, delayed and conditional
/// callbacks, a queue other threads hand work to, and the application-exit signal. It lives on its
/// own object, "BTimer", made on first use and kept across scene changes.
/// </summary>
public sealed partial class BTimer : Behaviour
{
    private static readonly WaitForSeconds _oneSecond = new(1f);
    private static BTimer? _instance;
    private static long _currentTick;

    /// <summary>Whole seconds of game time since the timer was made; 0 until the first tick.</summary>
    public static long CurrentTick
    {
        get => Interlocked.Read(ref _currentTick);
        private set => Interlocked.Exchange(ref _currentTick, value);
    }

    /// <summary>The timer, made on first access; must first be reached from the main thread.</summary>
    public static BTimer Instance => GetOrCreate();

    /// <summary>Raised on the main thread each whole second of game time with the new tick.</summary>
    public event Action<long>? OnTick;

    /// <summary>Raised on the main thread when the application quits.</summary>
    public event Action? ApplicationQuit;

    /// <summary>Calls <paramref name="callback"/> once, <paramref name="time"/> seconds of game time from now.</summary>
    public static Coroutine AfterSeconds(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = Instance;
        return timer.StartCoroutine(timer.CallAfter(time, callback));
    }

    protected override void Awake()
    {
        Application.RunInBackground = true;
        _instance = this;
        CurrentTick = 0;
        GameObject.DontDestroyOnLoad(GameObject);
        Application.Quitting += HandleQuitting;
    }

    protected override void OnEnable() => StartCoroutine(Ticker());

    protected override void Update() => DrainMainThreadActions();

    protected override void OnDestroy()
    {
        Application.Quitting -= HandleQuitting;
        if (_instance != this)
            return;
        _instance = null;
        CurrentTick = 0;
        DropMainThreadActions();
    }

    private static BTimer GetOrCreate()
    {
        var instance = _instance;
        if (instance != null && !instance.IsDestroyed)
            return instance;
        if (!EngineLoop.IsMainThread)
            throw new InvalidOperationException("The timer must be made on the main thread.");
        return new GameObject("BTimer").AddComponent<BTimer>();
    }

    private IEnumerator Ticker()
    {
        while (true)
        {
            yield return _oneSecond;
            CurrentTick++;
            SafeEvents.Raise(OnTick, CurrentTick, "A tick subscriber");
        }
    }

    private IEnumerator CallAfter(float time, Action callback)
    {
        yield return new WaitForSeconds(time);
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            Logs.Error($"A delayed callback failed: {exception}");
        }
    }

    private void HandleQuitting() => SafeEvents.Raise(ApplicationQuit, "An application-quit handler of the timer");
}
