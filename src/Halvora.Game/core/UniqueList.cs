namespace Halvora;

/// <summary>
/// A list without duplicates that finds and removes items in constant time. Quick removal moves the last
/// item into the freed slot, so list order is not kept. Items are compared by the equality of
/// <typeparamref name="T"/> (identity for object references).
/// </summary>
public sealed class UniqueList<T> where T : notnull
{
    private readonly List<T> _list;
    private readonly Dictionary<T, int> _dictionary;

    public UniqueList()
    {
        _list = [];
        _dictionary = [];
    }

    /// <summary>With room for <paramref name="capacity"/> items before it grows.</summary>
    public UniqueList(int capacity)
    {
        _list = new List<T>(capacity);
        _dictionary = new Dictionary<T, int>(capacity);
    }

    /// <summary>Adds the items in order; later duplicates are dropped.</summary>
    public UniqueList(IEnumerable<T> collection) : this()
    {
        AddRange(collection);
    }

    public T this[int index] => _list[index];

    public int Count => _list.Count;

    /// <summary>Appends the item; false, and no change, if it is already present.</summary>
    public bool Add(T item)
    {
        if (!_dictionary.TryAdd(item, _list.Count))
        {
            return false;
        }
        _list.Add(item);
        return true;
    }

    public void AddRange(IEnumerable<T> items)
    {
        foreach (var item in items)
        {
            Add(item);
        }
    }

    /// <summary>Removes the item by moving the last item into its place; false if it is absent.</summary>
    public bool QuickRemove(T item)
    {
        if (!_dictionary.TryGetValue(item, out int index))
        {
            return false;
        }
        QuickRemoveAt(index);
        return true;
    }

    /// <summary>Removes the item at <paramref name="index"/>; the last item moves into its place.</summary>
    public void QuickRemoveAt(int index)
    {
        int last = _list.Count - 1;
        _dictionary.Remove(_list[index]);
        if (index != last)
        {
            var moved = _list[last];
            _list[index] = moved;
            _dictionary[moved] = index;
        }
        _list.RemoveAt(last);
    }

    public void Clear()
    {
        _list.Clear();
        _dictionary.Clear();
    }

    public bool Contains(T item) => _dictionary.ContainsKey(item);

    /// <summary>The item's index, or −1 if absent.</summary>
    public int IndexOf(T item) => _dictionary.TryGetValue(item, out int index) ? index : -1;

    public void Sort(IComparer<T> comparer)
    {
        _list.Sort(comparer);
        for (int i = 0; i < _list.Count; i++)
        {
            _dictionary[_list[i]] = i;
        }
    }

    public T[] ToArray() => [.. _list];

    public List<T> ToList() => [.. _list];
}
