namespace HexKnockout.Framework.Server;

public partial class ServerBehaviour
{
    // Insertion order is registration order, which is the order the initialisation passes visit.
    private readonly List<KeyValuePair<Type, IServerModule>> _registrationOrder = new();
    private readonly Dictionary<Type, IServerModule> _modules = new();
    private readonly HashSet<Type> _initializedModules = new();

    public virtual void AddModule(IServerModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        var type = module.GetType();
        if (_modules.ContainsKey(type))
            throw new InvalidOperationException("A module already exists in the server: " + type.Name);
        _modules.Add(type, module);
        _registrationOrder.Add(new(type, module));
    }

    public virtual void AddModuleAndInitialize(IServerModule module)
    {
        AddModule(module);
        InitializeModules();
    }

    public virtual bool ContainsModule(IServerModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        return _modules.ContainsKey(module.GetType());
    }

    /// <summary>
    /// Passes over the modules in registration order, initialising each whose dependencies are met.
    /// Optional dependencies hold a module back for as long as any pass makes progress; only a pass
    /// that finds nothing to do lets them go, so present optional modules still come first.
    /// </summary>
    public virtual bool InitializeModules()
    {
        var checkOptional = true;
        while (true)
        {
            var changed = false;
            foreach (var (type, module) in _registrationOrder)
            {
                if (_initializedModules.Contains(type))
                    continue;
                if (!module.Dependencies.All(IsSatisfied))
                    continue;
                if (checkOptional && !module.OptionalDependencies.All(IsSatisfied))
                    continue;

                module.Server = this;
                module.Initialize(this);
                _initializedModules.Add(type);
                changed = true;
                checkOptional = true;
            }

            if (changed)
                continue;
            if (!checkOptional)
                break;
            checkOptional = false;
        }

        return _registrationOrder.All(entry => _initializedModules.Contains(entry.Key));
    }

    public virtual T? GetModule<T>()
        where T : class
    {
        if (_modules.TryGetValue(typeof(T), out var exact))
            return (T)exact;
        foreach (var (_, module) in _registrationOrder)
        {
            if (module is T match)
                return match;
        }

        return null;
    }

    public virtual List<IServerModule> GetInitializedModules() =>
        _registrationOrder.Where(entry => _initializedModules.Contains(entry.Key)).Select(entry => entry.Value).ToList();

    public virtual List<IServerModule> GetUninitializedModules() =>
        _registrationOrder.Where(entry => !_initializedModules.Contains(entry.Key)).Select(entry => entry.Value).ToList();

    /// <summary>A dependency is met by an initialised module of that type or of one deriving from or implementing it.</summary>
    private bool IsSatisfied(Type dependency) => _initializedModules.Any(dependency.IsAssignableFrom);
}
