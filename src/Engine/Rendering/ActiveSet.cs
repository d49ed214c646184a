namespace HexKnockout.Engine.Rendering;

/// <summary>
/// The behaviours of one kind that are running right now, kept by their OnEnable / OnDisable so the
/// window's per-frame walk never visits sleeping or destroyed objects.
/// </summary>
internal sealed class ActiveSet<T>
    where T : Behaviour
{
    private readonly List<T> items = [];

    public ActiveSet()
    {
        // Reset destroys every object, which disables each member; clearing is only a safety net.
        EngineLoop.Resetting += items.Clear;
    }

    public IReadOnlyList<T> Items => items;

    public void Add(T item) => items.Add(item);

    public void Remove(T item) => items.Remove(item);
}
