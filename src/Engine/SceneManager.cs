namespace HexKnockout.Engine;

/// <summary>
/// Scenes are code: each is registered with a builder that makes its objects. A load replaces every
/// object not kept with DontDestroyOnLoad and takes effect at the end of the current frame.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<int, (string Name, Action Builder)> _byIndex = new();
    private static readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private static Scene? _pending;

    public static event Action<Scene>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    public static Scene ActiveScene { get; private set; } = Scene.None;

    public static void Register(int index, string name, Action builder)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (_byIndex.TryGetValue(index, out var previous))
            _byName.Remove(previous.Name);
        _byIndex[index] = (name, builder);
        _byName[name] = index;
    }

    public static bool IsRegistered(int index) => _byIndex.ContainsKey(index);

    public static bool IsRegistered(string name) => _byName.ContainsKey(name);

    public static void LoadScene(int index)
    {
        if (!_byIndex.TryGetValue(index, out var entry))
            throw new ArgumentException($"No scene is registered with number {index}.", nameof(index));
        _pending = new Scene(index, entry.Name);
    }

    public static void LoadScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_byName.TryGetValue(name, out var index))
            throw new ArgumentException($"No scene is registered with the name '{name}'.", nameof(name));
        _pending = new Scene(index, name);
    }

    /// <summary>Builds the scene a load asked for, if any; true when it did.</summary>
    internal static bool ApplyPendingLoad()
    {
        if (_pending is not { } next)
            return false;
        _pending = null;
        var previous = ActiveScene;
        World.DestroyForSceneChange();
        if (previous.IsValid)
            Raise(SceneUnloaded, previous, "SceneUnloaded");
        ActiveScene = next;
        try
        {
            _byIndex[next.Index].Builder();
        }
        catch (Exception exception)
        {
            // A broken builder leaves a partial scene; the loop keeps running so the error is visible.
            EngineLog.Exception(exception, $"Building scene {next.Index} '{next.Name}'");
        }

        Raise(SceneLoaded, next, "SceneLoaded");
        return true;
    }

    internal static void Reset()
    {
        _byIndex.Clear();
        _byName.Clear();
        _pending = null;
        ActiveScene = Scene.None;
    }

    private static void Raise(Action<Scene>? handlers, Scene scene, string name)
    {
        if (handlers == null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)handler)(scene);
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, $"{name} handler for scene '{scene.Name}'");
            }
        }
    }
}
