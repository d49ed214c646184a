namespace HexKnockout.Engine;

public sealed partial class GameObject
{
    /// <summary>
    /// Destroys the object and everything below it at once: behaviours get OnDisable and OnDestroy,
    /// their routines stop, and the object leaves the world.
    /// </summary>
    public static void Destroy(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (gameObject.IsDestroyed)
            return;
        gameObject.DestroyTree();
        gameObject.Transform.SetParent(null, false);
    }

    /// <summary>Removes one component; the transform cannot be removed.</summary>
    public static void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform)
            throw new InvalidOperationException("A transform cannot be removed from its game object; destroy the object instead.");
        var owner = component.GameObject;
        if (!owner._components.Remove(component))
            return;
        if (component is Behaviour behaviour)
            behaviour.DestroyBehaviour();
    }

    /// <summary>Keeps the object's root, and so the object, across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        gameObject.Transform.Root.GameObject.KeptOnLoad = true;
    }

    private void DestroyTree()
    {
        IsDestroyed = true;
        RefreshActiveInHierarchy();
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour behaviour)
                behaviour.DestroyBehaviour();
        }

        var children = Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
            children[i].GameObject.DestroyTree();
        World.Objects.Remove(this);
    }
}
