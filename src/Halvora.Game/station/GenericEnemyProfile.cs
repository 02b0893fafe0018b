using Halvora.Engine.Scene;
using Halvora.Profiles;

namespace Halvora.Builder;

/// <summary>
/// A profile of destructible templates, each with an optional store card and a run time, handing out
/// pooled instances of those available now. The availability list is rebuilt at every call at the start
/// of a run and at most every 10 s after that.
/// </summary>
public class GenericEnemyProfile<T> where T : Component
{
    private const float REFRESH = 10f;

    public string name = "";

    public List<GenericEnemy<T>> enemies = [];

    private readonly Timer _timer = new();
    private readonly List<PrefabPool> _pools = [];

    /// <summary>Pools of the templates available at the last rebuild.</summary>
    public IReadOnlyList<PrefabPool> Pools => _pools;

    public void Prepare()
    {
        float passedTime = BuilderManager.Instance?.PassedTime ?? 0f;
        if (passedTime > 0f && _timer.IsActive)
        {
            return;
        }
        _timer.Activate(REFRESH);
        _pools.Clear();
        foreach (var entry in enemies)
        {
            if (passedTime >= entry.RequiredPlayTime && entry.IsActive)
            {
                _pools.Add(Pool.GetPrefabPool(entry.Prefab));
            }
        }
    }

    /// <summary>An instance from one of the available pools, uniformly; none when nothing is available.</summary>
    public T? GetRandomPooledEnemy() => _pools.Random()?.Take<T>();

    public override string ToString() => name;
}
