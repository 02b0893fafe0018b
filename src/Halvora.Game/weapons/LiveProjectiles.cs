using Halvora.Engine.Hosting;

namespace Halvora.Weapons;

/// <summary>
/// The shots in flight (or lingering) in one engine context, so that a new run can call them all back
/// to their pools; each shot joins when enabled and leaves when disabled, in constant time.
/// </summary>
public sealed class LiveProjectiles
{
    // Room for a busy run's shots, so that joining allocates nothing in play.
    private const int CAPACITY = 1024;

    private readonly UniqueList<Bullet> _shots = new(CAPACITY);

    public static LiveProjectiles Current => EngineContext.Current.Services.GetOrAdd<LiveProjectiles>();

    public int Count => _shots.Count;

    internal void Join(Bullet shot) => _shots.Add(shot);

    internal void Leave(Bullet shot) => _shots.QuickRemove(shot);

    /// <summary>Returns every shot to its pool; each one leaves the list as it is switched off.</summary>
    public void RecallAll()
    {
        // From the end: a released shot swaps the last one into its place, which has been seen already.
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            if (i < _shots.Count)
            {
                _shots[i].Recall();
            }
        }
    }
}
