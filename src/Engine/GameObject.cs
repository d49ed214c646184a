/*
 * Holds an object's components and works out whether it is active. The constructor attaches the
 * transform and registers the object in World.Objects; AddComponent then grows the list that the
 * GetComponent family searches in order of adding. ActiveInHierarchy is a cached result:
 * RefreshActiveInHierarchy recomputes it from ActiveSelf, IsDestroyed and the parent, tells the
 * behaviours, and goes on down the children. It must therefore run after any of those inputs
 * changes, as SetActive does.
 */
namespace HexKnockout.Engine;

/// <summary>A named thing in the world: a transform plus the components that give it behaviour.</summary>
public sealed partial class GameObject : ISlotted
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The transform goes in first and Destroy refuses to remove it, so it stays at index 0.
    /// </summary>
    private readonly List<Component> _components = new();
    private string _tag = Untagged;

    public GameObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        // Registered last, so the world lists the object only once its transform is in place.
        World.Objects.Add(this);
    }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _tag = value;
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    int ISlotted.SlotIndex { get; set; } = -1;

    /// <summary>Set on a root object that survives scene loads.</summary>
    internal bool KeptOnLoad { get; set; }

    /// <summary>
    /// Case counts, and a null tag simply compares false because _tag is never null.
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed)
            return;
        // Below an inactive parent this changes ActiveSelf only: the refresh still computes false
        // and calls no behaviour, and the choice takes effect when the parent is activated.
        ActiveSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        component.Attach(this);
        // Listed before activation, so a callback run by HierarchyActivated can already find it
        // through GetComponent.
        _components.Add(component);
        if (component is Behaviour behaviour)
        {
            World.Behaviours.Add(behaviour);
            // On an inactive object, activation waits until RefreshActiveInHierarchy turns it on.
            if (ActiveInHierarchy)
                behaviour.HierarchyActivated();
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
                return match;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On false the out value is null despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var found = new List<T>();
        CollectComponents(found);
        return found.ToArray();
    }

    /// <summary>The first match on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object cuts off its whole subtree, since children take their activity from
        // it.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    public override string ToString() => Name;

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"The game object '{Name}' has been destroyed.");
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var active = ActiveSelf && !IsDestroyed && (parent == null || parent.GameObject.ActiveInHierarchy);
        // Unchanged here means unchanged below, since children depend on this object only through
        // this value; stopping also avoids repeating callbacks.
        if (active == ActiveInHierarchy)
            return;
        // Stored before the child pass because each child's refresh reads it from its parent.
        ActiveInHierarchy = active;

        // Indexing rather than foreach: a callback may add components to this object.
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is not Behaviour behaviour)
                continue;
            if (active)
                behaviour.HierarchyActivated();
            else
                behaviour.Deactivate();
        }

        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.RefreshActiveInHierarchy();
    }

    private void CollectComponents<T>(List<T> found)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
                found.Add(match);
        }
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        CollectComponents(found);
        foreach (var child in Transform.ChildList)
            child.GameObject.CollectInChildren(found, includeInactive);
    }
}
