using Halvora.Engine.Rendering;
using Halvora.Engine.Rendering.Backend;
using Halvora.Engine.Scene;

namespace Halvora.Content.Tests.Scene;

/// <summary>
/// The renderer's warm-up, planned from the materials that exist while the title shows, covers every
/// material the game's content draws with once a run is under way (pools filled, every ship class owned,
/// the station built, enemies and fire about): its shader, program variant and blend mode as authored and
/// with damage and dissolve turned on. A material made only once play has begun, or a copy whose values
/// need another program, would be compiled when it is first seen.
/// </summary>
[Collection(PlayedAloneCollection.NAME)]
public sealed class WarmUpCoverageScenarioTests
{
    [Fact]
    public void TheTitlesWarmUpCoversEveryMaterialARunDrawsWith()
    {
        using var game = new GameSceneFixture(beforeBuild: () => PlayerPrefsSafe.SetInt("Points", 10_000_000));
        game.Host.Step(2);
        var planned = WarmUpPlan.For(Material.Made()).Select(e => (e.Material.Shader, e.Key, e.Material.BlendMode)).ToHashSet();

        foreach (var card in game.Scene.Cards.Ships.Cards)
        {
            Assert.True(card.IsPurchased() || card.Purchase(), card.Name);
        }
        game.Scene.Screens.Start.Click();
        game.Host.AdvanceRealTime(1f);
        PlayerShipManager.Instance!.Crew = 300;
        game.Host.AdvanceGameTime(40f);
        Assert.True(game.Scene.PoolSizes.IsWarm);

        var renderers = new List<MeshRenderer>();
        var systems = new List<ParticleSystem>();
        foreach (var root in SceneGraph.Roots)
        {
            root.GetComponentsInChildren(renderers, includeInactive: true);
            root.GetComponentsInChildren(systems, includeInactive: true);
        }

        var used = renderers.SelectMany(r => r.sharedMaterials).Concat(systems.Select(p => p.Emitter.Material)).Where(m => m != null).Distinct().ToList();
        Assert.True(used.Count > 20, used.Count + " materials in the scene");
        var missing = new List<string>();
        foreach (var m in used)
        {
            // The variants play turns on: a hit's damage, a death's dissolve.
            var changing = 0;
            for (var i = 0; i < m.Shader.Variants.Count; i++)
            {
                var property = m.Shader.Variants[i].Property;
                changing |= property == ShaderProperties.DamageValue || property == ShaderProperties.DissolveValue ? 1 << i : 0;
            }

            for (var s = 0; ; s = (s - changing) & changing)
            {
                var key = m.Shader.VariantKey(m) | s;
                if (!planned.Contains((m.Shader, key, m.BlendMode)))
                {
                    missing.Add($"{m.Name} ({m.Shader.Name} key {key}, {m.BlendMode})");
                }

                if (s == changing)
                {
                    break;
                }
            }
        }

        Assert.True(missing.Count == 0, "not warmed up at the title: " + string.Join("; ", missing.Distinct()));
    }
}
