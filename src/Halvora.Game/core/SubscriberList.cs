namespace Halvora;

/// <summary>
/// The subscribers of an event that objects join and leave often (pooled ships at every enable and
/// disable): unlike a multicast delegate it makes no new invocation list at each change. Raised in
/// subscription order; a subscriber added during a raise is first called by the next one, one removed
/// during a raise is not called after its removal; removing takes out the last equal subscriber.
/// </summary>
public sealed class SubscriberList<T> where T : Delegate
{
    private readonly List<T?> _items = [];
    private int _raising;
    private bool _holes;

    public void Add(T? subscriber)
    {
        if (subscriber != null)
        {
            _items.Add(subscriber);
        }
    }

    /// <summary>Makes room for <paramref name="more"/> subscribers beyond those there now.</summary>
    public void Reserve(int more) => _items.EnsureCapacity(_items.Count + more);

    public void Remove(T? subscriber)
    {
        if (subscriber == null)
        {
            return;
        }
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i] is { } item && item.Equals(subscriber))
            {
                if (_raising > 0)
                {
                    _items[i] = null;
                    _holes = true;
                }
                else
                {
                    _items.RemoveAt(i);
                }
                return;
            }
        }
    }

    /// <summary>Calls every subscriber through <paramref name="call"/> (a static lambda, so that nothing is allocated).</summary>
    public void Raise<TA, TB>(TA a, TB b, Action<T, TA, TB> call)
    {
        int count = BeginRaise();
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (_items[i] is { } subscriber)
                {
                    call(subscriber, a, b);
                }
            }
        }
        finally
        {
            EndRaise();
        }
    }

    private int BeginRaise()
    {
        _raising++;
        return _items.Count;
    }

    private void EndRaise()
    {
        if (--_raising == 0 && _holes)
        {
            _items.RemoveAll(static item => item == null);
            _holes = false;
        }
    }
}
