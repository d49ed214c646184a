/*
 * Gives a part of a game object shortcuts to its owner: the transform, the tag and the component
 * lookups all forward through the GameObject property. Attach sets the owner, and until it has run
 * these members throw instead of returning null.
 */
namespace HexKnockout.Engine;

/// <summary>A part of a <see cref="Engine.GameObject"/>; made only through <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject =>
        _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T[] GetComponents<T>()
        where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Reads the field, not the property, so an unattached component prints as "?" instead of
    /// throwing while a message is built.
    /// </summary>
    public override string ToString() => $"{(_gameObject == null ? "?" : _gameObject.Name)} ({GetType().Name})";

    internal void Attach(GameObject owner) => _gameObject = owner;
}
