using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Enemies;

/// <summary>
/// Which templates of a list may appear now, with their weights. The available set is rebuilt at most
/// once every 10 s of game time, when a spawn group prepares it.
/// </summary>
[Serializable]
public sealed class AvailableEnemies<T> where T : Component
{
    private const float REBUILD_DELAY = 10f;

    public List<EnemyInfo<T>> enemies = [];

    private float _startTime;
    private float _totalChance;
    private readonly List<PrefabPool> _pools = [];
    private readonly List<float> _chances = [];
    private readonly Timer _timer = new();

    /// <summary>Number of entries available since the last rebuild.</summary>
    public int AvailableCount => _pools.Count;

    /// <summary>A new run: entries become available again as its time passes.</summary>
    public void Reset()
    {
        _startTime = Clock.Time;
        _timer.Reset();
    }

    /// <summary>Rebuilds the available entries from the run's time, unless that was done less than 10 s ago.</summary>
    public void Prepare()
    {
        if (_timer.IsActive)
        {
            return;
        }
        _timer.Activate(REBUILD_DELAY);
        _pools.Clear();
        _chances.Clear();
        _totalChance = 0f;
        float passed = Clock.Time - _startTime;
        foreach (var info in enemies)
        {
            if (passed >= info.requiredPlayTime)
            {
                _pools.Add(Pool.GetPrefabPool(info.Prefab));
                _chances.Add(info.Chance);
                _totalChance += info.Chance;
            }
        }
    }

    /// <summary>
    /// An inactive instance of an entry chosen by weight; none when no entry is available (the caller
    /// skips it rather than taking from a pool that is not there).
    /// </summary>
    public T? GetRandomEnemy()
    {
        int count = _pools.Count;
        if (count == 0)
        {
            return null;
        }
        float r = Engine.Mathematics.Random.Value * _totalChance;
        for (int i = 0; i < count; i++)
        {
            r -= _chances[i];
            if (r <= 0f)
            {
                return _pools[i].Take<T>();
            }
        }
        // A floating-point remainder picks the last entry.
        return _pools[count - 1].Take<T>();
    }
}
