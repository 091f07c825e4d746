namespace PigSiege.Engine.Core;

/// <summary>
/// A list with constant-time add, remove and membership, for registries that thousands of parts join
/// and leave as enemies spawn and die. Removal moves the last item into the gap, so the order is not kept.
/// </summary>
public sealed class SlotList<T> : IReadOnlyList<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;
    public T this[int index] => _items[index];
    public bool Contains(T item) => _slots.ContainsKey(item);

    public bool Add(T item)
    {
        if (!_slots.TryAdd(item, _items.Count)) return false;
        _items.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!_slots.Remove(item, out int slot)) return false;
        int last = _items.Count - 1;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            _slots[moved] = slot;
        }
        _items.RemoveAt(last);
        return true;
    }

    public void Clear() { _items.Clear(); _slots.Clear(); }

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
