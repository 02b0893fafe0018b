using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>
/// The registry of template pools: one <see cref="PrefabPool"/> per template, each with its folder under
/// the scene object "Pool". Created on the first request.
/// </summary>
public sealed class Pool : Component
{
    private readonly Dictionary<Component, PrefabPool> _pools = [];
    private Transform _rootFolder = null!;

    /// <summary>The registry; null until the first pool is requested.</summary>
    public static Pool? Instance { get => EngineContext.Current.Services.Get<Pool>(); private set => EngineContext.Current.Services.Set(value); }

    /// <summary>Every pool so far (empty before the registry exists).</summary>
    public static IReadOnlyCollection<PrefabPool> Pools => Instance is { Exists: true } registry ? registry._pools.Values : [];

    /// <summary>The template's pool, made with <paramref name="count"/> instances in advance on first request; later requests ignore the count.</summary>
    public static PrefabPool GetPrefabPool(Component template, int count = 0)
    {
        var registry = GetOrCreateRegistry();
        if (!registry._pools.TryGetValue(template, out var pool))
        {
            pool = new PrefabPool(template, registry._rootFolder, count);
            registry._pools.Add(template, pool);
        }
        return pool;
    }

    /// <summary>An inactive instance of the template, still parked under its folder: place it, then activate it.</summary>
    public static T Take<T>(T template) where T : Component => GetPrefabPool(template).Take<T>()!;

    private static Pool GetOrCreateRegistry()
    {
        // A registry whose object was destroyed is replaced; a new host has a registry of its own.
        if (Instance == null || !Instance.Exists)
        {
            var pool = new SceneObject("Pool").AddComponent<Pool>();
            pool._rootFolder = pool.Transform;
            Instance = pool;
        }
        return Instance;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
