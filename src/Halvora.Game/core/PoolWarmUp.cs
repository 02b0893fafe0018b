using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>
/// Fills the pools to their authored sizes at the start of a run, so that steady play never makes a
/// copy nor runs a copy's set-up: instances appear only while the screen fades in. The fleet's pools
/// are sized from the run's ship classes, which the store can change between runs. It waits for the
/// run's first frame, when every collaborator of the run exists (templates set up from the tracker and
/// the managers), and is switched off again once done; later runs find the pools full and make nothing.
/// </summary>
public sealed class PoolWarmUp : Component, IGameInitializer
{
    /// <summary>The pools to fill, with their sizes.</summary>
    public List<PoolSize> pools = [];

    /// <summary>The station's modules to make in advance (their pools are the builder's own), with their sizes.</summary>
    public List<PoolSize> modules = [];

    /// <summary>Also fill the pool of every ship class the player may fly this run, to a full fleet of it.</summary>
    public bool fleetShips = true;

    private bool _due;

    /// <summary>The pools were filled since the last run start.</summary>
    public bool IsWarm => !_due;

    public void InitGame(Game game)
    {
    }

    public void StartGame()
    {
        _due = true;
        Enabled = true;
    }

    protected override void OnUpdate()
    {
        if (_due)
        {
            WarmUp();
        }
        Enabled = false;
    }

    /// <summary>Fills every listed pool now (also called by tools that skip the first frame).</summary>
    public void WarmUp()
    {
        _due = false;
        foreach (var size in pools)
        {
            if (size.template != null && size.count > 0)
            {
                Pool.GetPrefabPool(size.template).Reserve(size.count);
            }
        }
        var fleet = PlayerShipManager.Instance;
        var classes = AvailableShipsManager.Instance;
        if (fleetShips && fleet != null && classes != null)
        {
            // The fleet mixes classes as the crew changes: any of them may fly a full fleet.
            foreach (var ship in classes.Ships)
            {
                Pool.GetPrefabPool(ship).Reserve(fleet.maxShips);
            }
        }
        var builder = Builder.BuilderManager.Instance;
        foreach (var size in modules)
        {
            if (builder != null && size.template is Builder.BuilderPrefab module && size.count > 0)
            {
                builder.Reserve(module, size.count);
            }
        }
    }
}
