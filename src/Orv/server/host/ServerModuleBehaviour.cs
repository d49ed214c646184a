using HexKnockout.Engine;

namespace HexKnockout.Framework.Server;

/// <summary>
/// The base of every server module: a scene component that declares, while it is being made, the
/// modules it needs, and is initialised once by its host after them.
/// </summary>
public abstract class ServerModuleBehaviour : Behaviour, IServerModule
{
    // Every module made in this process, in creation order, so a host can collect the modules of
    // the whole scene and not only those beneath it. Main thread only, like the engine itself.
    private static readonly List<ServerModuleBehaviour> _madeModules = new();

    // The first live module of each type, for modules that must exist once per process.
    private static readonly Dictionary<Type, ServerModuleBehaviour> _instances = new();

    private static bool _resetHooked;

    private readonly List<Type> _dependencies = new();
    private readonly List<Type> _optionalDependencies = new();

    protected ServerModuleBehaviour()
    {
        if (!_resetHooked)
        {
            _resetHooked = true;
            EngineLoop.Resetting += () =>
            {
                _madeModules.Clear();
                _instances.Clear();
            };
        }

        _madeModules.Add(this);
    }

    public virtual IEnumerable<Type> Dependencies => _dependencies;

    public virtual IEnumerable<Type> OptionalDependencies => _optionalDependencies;

    public virtual IServer? Server { get; set; }

    public virtual void Initialize(IServer server)
    {
    }

    /// <summary>The live modules on active objects of the loaded scenes, in the order they were made.</summary>
    internal static List<ServerModuleBehaviour> FindAllInScene()
    {
        _madeModules.RemoveAll(module => module.IsDestroyed);
        return _madeModules.Where(module => module.GameObject.ActiveInHierarchy).ToList();
    }

    /// <summary>Requires a module of type <typeparamref name="T"/> (or deriving from or implementing it) to be initialised first.</summary>
    protected void AddDependency<T>() => _dependencies.Add(typeof(T));

    /// <summary>Initialises a module of type <typeparamref name="T"/> first when one is registered.</summary>
    protected void AddOptionalDependency<T>() => _optionalDependencies.Add(typeof(T));

    /// <summary>
    /// Keeps one module of this type per process: when a live one is already recorded, this
    /// module's object is destroyed and the call returns true; otherwise this module is recorded.
    /// </summary>
    protected bool DestroyIfExists()
    {
        var type = GetType();
        if (_instances.TryGetValue(type, out var existing) && !ReferenceEquals(existing, this)
            && !existing.IsDestroyed && !existing.GameObject.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return true;
        }

        _instances[type] = this;
        return false;
    }
}
