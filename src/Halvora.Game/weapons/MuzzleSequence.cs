namespace Halvora.Weapons;

/// <summary>
/// The rhythm of a gun with several muzzles: one shot every interval, from the muzzles in turn. Polled
/// from the gun's update on a timer, so that a reused ship starts shooting without allocating.
/// </summary>
public sealed class MuzzleSequence
{
    private readonly Timer _timer = new();
    private int _index;

    /// <summary>Index of the muzzle used last.</summary>
    public int Last => _index;

    /// <summary>The first shot comes after a random part of <paramref name="interval"/>; the muzzles go on where they were.</summary>
    public void Start(float interval) => _timer.Activate(Random.Value * interval);

    /// <summary>The muzzle (of <paramref name="count"/>) to fire from now, with the next interval started; −1 while one runs.</summary>
    public int Next(int count, float interval)
    {
        if (_timer.IsActive)
        {
            return -1;
        }
        _index = (_index + 1) % count;
        _timer.Activate(interval);
        return _index;
    }
}
