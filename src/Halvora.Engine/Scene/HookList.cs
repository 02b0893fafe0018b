namespace Halvora.Engine.Scene;

/// <summary>
/// The components that receive one per-frame hook, in the order they were enabled. Safe to change while
/// it is being walked: removals leave a hole that is closed afterwards, additions join the next walk.
/// </summary>
internal sealed class HookList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _walking;
    private readonly int _slot;

    /// <param name="slot">which of the component's slot indices this list uses</param>
    public HookList(int slot)
    {
        _slot = slot;
    }

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (c._slots[_slot] >= 0)
        {
            return;
        }
        if (_count == _items.Length)
        {
            Compact();
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
        }
        c._slots[_slot] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int i = c._slots[_slot];
        if (i < 0)
        {
            return;
        }
        c._slots[_slot] = -1;
        _items[i] = null;
        _holes++;
    }

    /// <summary>Calls <paramref name="call"/> for each component present when the walk starts.</summary>
    public void Walk(Action<Component> call)
    {
        int n = _count;
        _walking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c != null)
                {
                    call(c);
                }
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > _count / 4)
            {
                Compact();
            }
        }
    }

    private void Compact()
    {
        if (_walking > 0 || _holes == 0)
        {
            return;
        }
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null)
            {
                continue;
            }
            c._slots[_slot] = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is { } c)
            {
                c._slots[_slot] = -1;
            }
        }
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
