/*
 * Checks how scenes are registered, loaded and replaced. A load is only a request until the frame
 * ends, so the tests step the loop before looking at the active scene, the objects or the events.
 * Scenes are plain callbacks that create one named object, which lets GameObject.Find tell which
 * scene has been built. Load and unload events are collected in _events to check their order.
 */
namespace HexKnockout.Engine.Tests;

public sealed class SceneTests : EngineTest
{
    private readonly List<string> _events = new();

    public SceneTests()
    {
        SceneManager.Register(0, "Start", () => new GameObject("start object"));
        SceneManager.Register(1, "Menu", () => new GameObject("menu object"));
        SceneManager.SceneLoaded += OnLoaded;
        SceneManager.SceneUnloaded += OnUnloaded;
    }

    [Fact]
    public void LoadTakesEffectAtTheEndOfTheFrame()
    {
        SceneManager.LoadScene("Start");
        Assert.Equal(Scene.None, SceneManager.ActiveScene);

        EngineLoop.Step(0.01f);

        Assert.Equal(new Scene(0, "Start"), SceneManager.ActiveScene);
        Assert.NotNull(GameObject.Find("start object"));
        Assert.Equal(["loaded Start"], _events);
    }

    [Fact]
    public void LoadReplacesEverythingButKeptObjectsAndTheirChildren()
    {
        SceneManager.LoadScene(0);
        EngineLoop.Step(0.01f);
        var kept = new GameObject("kept");
        var keptChild = new GameObject("kept child");
        keptChild.Transform.SetParent(kept.Transform);
        // Called on the child alone, yet the parent must survive too: keeping an object keeps the
        // tree it belongs to.
        GameObject.DontDestroyOnLoad(keptChild);
        var dropped = new GameObject("dropped");

        SceneManager.LoadScene(1);
        EngineLoop.Step(0.01f);

        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.Null(GameObject.Find("start object"));
        Assert.NotNull(GameObject.Find("menu object"));
        // The first load has no scene to unload. On the second, the old scene is reported gone
        // before the new one is reported loaded.
        Assert.Equal(["loaded Start", "unloaded Start", "loaded Menu"], _events);
    }

    [Fact]
    public void UnknownScenesAreRefused()
    {
        // Refused by the call itself, with no frame needed.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene(9));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
    }

    [Fact]
    public void ResetForgetsScenesAndDestroysKeptObjects()
    {
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);

        EngineLoop.Reset();

        // Even a kept object goes at once on a reset, without a step.
        Assert.True(kept.IsDestroyed);
        Assert.False(SceneManager.IsRegistered(0));
    }

    /// <summary>
    /// The events are static, so handlers left on would keep this instance alive and receive later
    /// tests' events. They are removed before the base cleanup runs.
    /// </summary>
    public override void Dispose()
    {
        SceneManager.SceneLoaded -= OnLoaded;
        SceneManager.SceneUnloaded -= OnUnloaded;
        base.Dispose();
    }

    private void OnLoaded(Scene scene) => _events.Add($"loaded {scene.Name}");

    private void OnUnloaded(Scene scene) => _events.Add($"unloaded {scene.Name}");
}
