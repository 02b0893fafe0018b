namespace Halvora.Engine.Hosting;

/// <summary>
/// One object of each type per engine context: the game's managers register here, so a new host never
/// sees the instances of an old one. Looking one up is an array read (each type gets its slot once per
/// process), cheap enough for every frame.
/// </summary>
public sealed class ServiceRegistry
{
    private static int _slotCount;
    private object?[] _slots = new object?[16];

    /// <summary>The registered <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        int slot = Slot<T>.Index;
        return slot < _slots.Length ? (T?)_slots[slot] : null;
    }

    /// <summary>Registers <paramref name="service"/> as this context's <typeparamref name="T"/> (null forgets it).</summary>
    public void Set<T>(T? service) where T : class
    {
        int slot = Slot<T>.Index;
        if (slot >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        }
        _slots[slot] = service;
    }

    /// <summary>The registered <typeparamref name="T"/>, made with its constructor on first use.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        var service = Get<T>();
        if (service == null)
        {
            service = new T();
            Set(service);
        }
        return service;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }
}
