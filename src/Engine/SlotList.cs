namespace HexKnockout.Engine;

/// <summary>
/// An ordered list that tolerates removal while it is being walked: a removed item leaves an empty
/// slot, and the slots are closed up by <see cref="Compact"/> once no walk is under way.
/// </summary>
internal sealed class SlotList<T>
    where T : class, ISlotted
{
    private readonly List<T?> _items = new();
    private bool _hasHoles;

    public int Count => _items.Count;

    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        item.SlotIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var index = item.SlotIndex;
        if (index < 0 || index >= _items.Count || !ReferenceEquals(_items[index], item))
            return;
        _items[index] = null;
        item.SlotIndex = -1;
        _hasHoles = true;
    }

    public void Compact()
    {
        if (!_hasHoles)
            return;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item == null)
                continue;
            item.SlotIndex = write;
            _items[write++] = item;
        }

        _items.RemoveRange(write, _items.Count - write);
        _hasHoles = false;
    }

    public void Clear()
    {
        foreach (var item in _items)
        {
            if (item != null)
                item.SlotIndex = -1;
        }

        _items.Clear();
        _hasHoles = false;
    }
}
