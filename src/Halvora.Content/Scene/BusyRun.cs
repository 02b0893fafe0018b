using Halvora.Enemies;

namespace Halvora.Content.Scene;

/// <summary>
/// A run made busy on purpose, for measuring the game under load: enemy groups seven times their usual
/// size with three times their health from the first minute, shots that do no harm (so the run goes
/// on), and room made in advance for the larger groups and their bolts.
/// </summary>
public static class BusyRun
{
    /// <summary>The enemy pools made in advance grow with the groups' size (seven times, with more out of reach at once).</summary>
    public const int ENEMY_POOL_FACTOR = 4;

    /// <summary>Makes the run of <paramref name="game"/> busy; call before the run starts.</summary>
    public static void Apply(GameScene.Handles game)
    {
        var difficulty = GameSettings.Instance!;
        // At minute 0 a shrinking rule with a limit above 1 gives the limit, a growing one with a limit below 1 gives that.
        difficulty.spawnerCounter = new GameSettings.Param { powerPerMin = 0.5f, hasLimit = true, limit = 7f };
        difficulty.spawnerWidth = new GameSettings.Param { powerPerMin = 0.5f, hasLimit = true, limit = 2f };
        difficulty.spawnerHeight = new GameSettings.Param { powerPerMin = 0.5f, hasLimit = true, limit = 1.4f };
        difficulty.health = new GameSettings.Param { powerPerMin = 0.5f, hasLimit = true, limit = 3f };
        difficulty.damage = new GameSettings.Param { powerPerMin = 2f, hasLimit = true, limit = 0f };
        difficulty.updateDelay = 1e6f;
        foreach (var size in game.PoolSizes.pools)
        {
            if (size.template is EnemyShip || size.template == game.Weapons.EnemyBolt)
            {
                size.count *= ENEMY_POOL_FACTOR;
            }
        }
    }
}
