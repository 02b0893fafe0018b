using Halvora.Builder;
using Halvora.Content.Opposition;
using Halvora.Content.Presentation;
using Halvora.Content.Station;
using Halvora.Content.Weapons;
using Halvora.Engine.Scene;

namespace Halvora.Content.Scene;

/// <summary>
/// How many of each thing that comes and goes a run may have out at once, made at the run's first frame
/// so that steady play never grows a pool. Sized from busy runs of a full fleet of every class five
/// minutes in, with room to spare; the fleet's own ships are left to grow with the fleet.
/// </summary>
public static class PoolSizes
{
    /// <summary>Copies of a station module; enough for a run of the same module from the camera to the fog.</summary>
    private const int MODULES = 6;

    /// <summary>The girder is short and laid two or three times in a row.</summary>
    private const int GIRDERS = 10;

    private const int GATES = 6;

    public static PoolWarmUp Build(SceneObject game, WeaponContent.Handles weapons, OppositionContent.Handles opposition,
        DressingContent.Handles dressing, StationContent.Handles station, PresentationBuilder.Handles presentation)
    {
        var warmUp = game.AddComponent<PoolWarmUp>();
        Add(warmUp.pools, weapons.HeavyBolt, 640);
        Add(warmUp.pools, weapons.PlayerBolt, 160);
        Add(warmUp.pools, weapons.EnemyBolt, 96);
        Add(warmUp.pools, weapons.PlayerSpark, 96);
        Add(warmUp.pools, weapons.EnemySpark, 12);
        Add(warmUp.pools, weapons.SmallExplosion, 24);
        Add(warmUp.pools, weapons.LargeExplosion, 24);
        Add(warmUp.pools, presentation.Sound.prefab3D, 48);
        Add(warmUp.pools, opposition.Fighter, 24);
        Add(warmUp.pools, opposition.Frigate, 16);
        Add(warmUp.pools, opposition.Cruiser, 8);
        Add(warmUp.pools, opposition.Turret, 20);
        Add(warmUp.pools, opposition.HeavyTurret, 16);
        foreach (var building in dressing.Designs.Values)
        {
            Add(warmUp.pools, building, 14);
        }
        Add(warmUp.pools, dressing.Tower, 6);
        foreach (var platform in dressing.Platforms.items)
        {
            Add(warmUp.pools, platform.Prefab, 6);
        }
        foreach (var profile in new[] { dressing.Towers, dressing.Hanging })
        {
            // Tower segments are pooled by their transform; hanging towers stand under every deck.
            int count = profile == dressing.Hanging ? 28 : 6;
            foreach (var segments in new[] { profile.TopTowers, profile.MiddleTowers, profile.BottomTowers })
            {
                foreach (var segment in segments)
                {
                    Add(warmUp.pools, segment.Transform, count);
                }
            }
        }
        foreach (var module in ModulesFrom(station.Approach))
        {
            var count = module.Name.Contains("Girder", StringComparison.Ordinal) ? GIRDERS
                : module.Name.Contains("Gate", StringComparison.Ordinal) ? GATES : MODULES;
            Add(warmUp.modules, module, count);
        }
        return warmUp;
    }

    private static void Add(List<PoolSize> sizes, Component template, int count)
    {
        if (!sizes.Exists(s => s.template == template))
        {
            sizes.Add(new PoolSize { template = template, count = count });
        }
    }

    /// <summary>Every module the builder can lay, found by following each module's next profile from the first.</summary>
    private static List<BuilderPrefab> ModulesFrom(BuilderProfile first)
    {
        var modules = new List<BuilderPrefab>();
        var seen = new HashSet<BuilderProfile>();
        var open = new Stack<BuilderProfile>([first]);
        while (open.TryPop(out var profile))
        {
            if (!seen.Add(profile))
            {
                continue;
            }
            foreach (var item in profile.items)
            {
                if (item.Prefab is { } module && !modules.Contains(module))
                {
                    modules.Add(module);
                    if (module.NextProfile != null)
                    {
                        open.Push(module.NextProfile);
                    }
                }
            }
        }
        return modules;
    }
}
