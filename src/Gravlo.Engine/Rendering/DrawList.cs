namespace Gravlo.Engine.Rendering;

/// <summary>A drawable the render world keeps a slot for while it is active and enabled.</summary>
internal interface IDrawListMember
{
    int Slot { get; set; }
}

/// <summary>
/// An unordered list with constant-time add and remove: each member remembers its slot, and a removal moves the last
/// member into the hole. Members check the slot before trusting it, so a copy made by a template (which inherits the
/// original's slot number) is never mistaken for the original.
/// </summary>
internal sealed class DrawList<T> where T : class, IDrawListMember
{
    readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public bool Contains(T item) => item.Slot >= 0 && item.Slot < _items.Count && ReferenceEquals(_items[item.Slot], item);

    public void Add(T item)
    {
        if (Contains(item)) return;
        item.Slot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!Contains(item))
        {
            item.Slot = -1;
            return;
        }
        var last = _items.Count - 1;
        var slot = item.Slot;
        if (slot != last)
        {
            _items[slot] = _items[last];
            _items[slot].Slot = slot;
        }
        _items.RemoveAt(last);
        item.Slot = -1;
    }

    /// <summary>Keeps or drops a member to match <paramref name="present"/>.</summary>
    public void Set(T item, bool present)
    {
        if (present) Add(item);
        else Remove(item);
    }
}
