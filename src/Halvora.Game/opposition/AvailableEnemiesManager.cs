using Halvora.Engine.Scene;

namespace Halvora.Enemies;

/// <summary>The enemy availability lists of the run: enemy ships and (reset only) buildings.</summary>
public sealed class AvailableEnemiesManager : Component, ISingleton
{
    public AvailableEnemies<EnemyShip> ships = new();

    public AvailableEnemies<Component> buildings = new();

    public static AvailableEnemiesManager? Instance { get => EngineContext.Current.Services.Get<AvailableEnemiesManager>(); private set => EngineContext.Current.Services.Set(value); }

    public AvailableEnemies<EnemyShip> Ships => ships;

    public AvailableEnemies<Component> Buildings => buildings;

    public void InitInstance() => Instance = this;

    public void Initialize()
    {
    }

    /// <summary>A new run: both lists start again from run time 0.</summary>
    public void StartGame()
    {
        ships.Reset();
        buildings.Reset();
    }
}
