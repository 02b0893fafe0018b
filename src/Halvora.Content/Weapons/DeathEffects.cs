using Halvora.Content.Scene;
using Halvora.Engine.Audio;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Explosions;

namespace Halvora.Content.Weapons;

/// <summary>
/// How the builders' targets die: a burst with its bang and a push of the fleet's ships, and a damage
/// glow with a dissolve. Components are added in the order they are asked for, which is the order they
/// hear the death in.
/// </summary>
internal static class DeathEffects
{
    /// <summary>The burst and bang of a death, then <paramref name="action"/>; the push is the caller's to set.</summary>
    public static ShipExplosion Explodes(SceneObject o, EffectBurst burst, AudioClip clip, EDissolveAction action)
    {
        var explosion = o.AddComponent<ShipExplosion>();
        explosion.explosionPrefab = burst;
        explosion.explosionClip = clip;
        explosion.action = action;
        return explosion;
    }

    /// <summary>
    /// The large or small burst and bang, scaled between <paramref name="minSize"/> and <paramref name="maxSize"/>,
    /// and a push of the fleet's ships within <paramref name="pushRadius"/> units; then <paramref name="action"/>.
    /// </summary>
    public static ShipExplosion Explodes(SceneObject o, WeaponContent.Handles weapons, bool large, float minSize, float maxSize,
        float pushRadius, float pushForce, EDissolveAction action)
    {
        var explosion = Explodes(o, large ? weapons.LargeExplosion : weapons.SmallExplosion,
            large ? weapons.LargeExplosionClip : weapons.SmallExplosionClip, action);
        explosion.minSize = minSize;
        explosion.maxSize = maxSize;
        explosion.explosionForce.explosionDamageMask = GameLayers.PlayerShips;
        explosion.explosionForce.explosionRadius = pushRadius;
        explosion.explosionForce.explosionForce = pushForce;
        return explosion;
    }

    /// <summary>The damage glow on <paramref name="renderers"/> and a dissolve of <paramref name="seconds"/>, then <paramref name="action"/>.</summary>
    public static void Dissolves(SceneObject o, Health health, Material material, IEnumerable<MeshRenderer> renderers, float seconds, EDissolveAction action)
    {
        var damaged = o.AddComponent<DamagedMaterial>();
        damaged.material = material;
        damaged.health = health;
        damaged.renderers.AddRange(renderers);
        var dissolve = o.AddComponent<AnimateDissolve>();
        dissolve.material = material;
        dissolve.health = health;
        dissolve.animationTime = seconds;
        dissolve.action = action;
        dissolve.renderers.AddRange(renderers);
    }
}
