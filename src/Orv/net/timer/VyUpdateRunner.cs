using HexKnockout.Engine;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Net;

/// <summary>
/// The frame pump: calls <see cref="IUpdatable.Update"/> on every registered object once a frame.
/// It lives on its own object, "Update Runner", made on first use and kept across scene changes.
/// </summary>
public sealed class VyUpdateRunner : Behaviour
{
    private static VyUpdateRunner? _instance;

    private readonly List<IUpdatable> _addList = new();
    private readonly List<IUpdatable> _removeList = new();
    private readonly List<IUpdatable> _runnables = new();

    /// <summary>The runner, made on first access (on the main thread).</summary>
    public static VyUpdateRunner Instance
    {
        get
        {
            var instance = _instance;
            if (instance != null && !instance.IsDestroyed)
                return instance;
            if (!EngineLoop.IsMainThread)
                throw new InvalidOperationException("The update runner must be made on the main thread.");
            return new GameObject("Update Runner").AddComponent<VyUpdateRunner>();
        }
    }

    /// <summary>Raised on the main thread when the application quits.</summary>
    public event Action? ApplicationQuit;

    /// <summary>
    /// Joins the pump at the start of the next frame. Ignored when it is already waiting to join or
    /// already pumped, so an object is never updated twice in a frame; one pumped and on its way
    /// out simply stays.
    /// </summary>
    public void Add(IUpdatable updatable)
    {
        ArgumentNullException.ThrowIfNull(updatable);
        if (_addList.Contains(updatable))
            return;
        if (_runnables.Contains(updatable))
        {
            _removeList.Remove(updatable);
            return;
        }

        _addList.Add(updatable);
    }

    /// <summary>
    /// Leaves the pump at the end of the current frame. One still waiting to join never joins, so a
    /// removal is never undone by an earlier add.
    /// </summary>
    public void Remove(IUpdatable updatable)
    {
        ArgumentNullException.ThrowIfNull(updatable);

        // One still waiting to join is not pumped yet; marking it for removal too would take it
        // out again after a later add.
        if (_addList.Remove(updatable))
            return;
        if (!_removeList.Contains(updatable))
            _removeList.Add(updatable);
    }

    protected override void Awake()
    {
        _instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        Application.Quitting += HandleQuitting;
    }

    protected override void Update()
    {
        if (_addList.Count > 0)
        {
            _runnables.AddRange(_addList);
            _addList.Clear();
        }

        for (var i = 0; i < _runnables.Count; i++)
        {
            try
            {
                _runnables[i].Update();
            }
            catch (Exception exception)
            {
                // One failing transport must not starve the others of their frame.
                Logs.Error($"Update of {_runnables[i]} failed: {exception}");
            }
        }

        if (_removeList.Count > 0)
        {
            foreach (var updatable in _removeList)
                _runnables.Remove(updatable);
            _removeList.Clear();
        }
    }

    protected override void OnDestroy()
    {
        Application.Quitting -= HandleQuitting;
        if (_instance == this)
            _instance = null;
    }

    private void HandleQuitting() => SafeEvents.Raise(ApplicationQuit, "An application-quit handler of the update runner");
}
