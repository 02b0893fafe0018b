/*
 * Checks what a destructible object shows when it is damaged or killed, and that a pooled one
 * comes back whole. Template builds a prefab with the chosen material changers and explosion,
 * Spawn takes an instance from its pool, and Slots and Value read the materials its renderer then
 * carries. The tests act through Health and move the host's clock where the dissolve needs time.
 * The material fields play the part of shared assets: instances show copies, and the assets
 * themselves must keep their values.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Explosions;
using Halvora.Tests.presentation;

namespace Halvora.Tests.damage;

public sealed class DestructionEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.02f);
    /// <summary>
    /// Hull and glow fill slots 0 and 1 of each renderer. The changers swap in copies, so the tests
    /// compare references to tell an authored material from a copy.
    /// </summary>
    private readonly Material _hull = SurfaceMaterials.Lit("Hull");
    private readonly Material _glow = SurfaceMaterials.Glow("Glow");
    private readonly Material _damaged = SurfaceMaterials.Lit("Damaged");
    private readonly Material _dissolve = SurfaceMaterials.Lit("Dissolve");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Carries no behaviour; it gives the explosion prefab a component type by which the spawned
    /// instances can be found again.
    /// </summary>
    private sealed class Boom : Component
    {
    }

    /// <summary>A pooled destructible with a hull-and-glow renderer and the changers asked for.</summary>
    private Health Template(bool damaged = true, bool dissolve = true, EDissolveAction dissolveAction = EDissolveAction.Release, bool explosion = false, EDissolveAction explosionAction = EDissolveAction.None)
    {
        var o = SceneObject.CreateTemplate("Wreck");
        o.AddComponent<RigidBody>();
        o.AddComponent<SphereCollider>().radius = 0.5f;
        var health = o.AddComponent<Health>();
        // The damage figures in the tests are shares of this 40.
        health.health = 40f;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.sharedMaterials.Add(_hull);
        renderer.sharedMaterials.Add(_glow);
        if (damaged)
        {
            var d = o.AddComponent<DamagedMaterial>();
            d.material = _damaged;
            d.health = health;
            d.renderers.Add(renderer);
        }
        if (dissolve)
        {
            var a = o.AddComponent<AnimateDissolve>();
            a.material = _dissolve;
            a.health = health;
            a.action = dissolveAction;
            a.renderers.Add(renderer);
        }
        if (explosion)
        {
            var e = o.AddComponent<ShipExplosion>();
            // Each template gets its own prefab, so the pool looked up for it holds only
            // explosions from that template's instances.
            e.explosionPrefab = SceneObject.CreateTemplate("Boom").AddComponent<Boom>();
            e.action = explosionAction;
            e.explosionForce.explosionDamageMask = LayerMask.Everything;
            e.explosionForce.explosionRadius = 2f;
        }
        return health;
    }

    private static Health Spawn(Health template, Vector3 at = default)
    {
        var h = Pool.Take(template);
        // Placed before it is activated, so whatever runs on activation already sees the final
        // position.
        h.Transform.Position = at;
        h.SceneObject.SetActive(true);
        return h;
    }

    private static List<Material> Slots(Health h) => h.SceneObject.GetComponent<MeshRenderer>()!.sharedMaterials;

    private static float Value(Health h, int id, int slot = 0) => Slots(h)[slot].GetFloat(id);

    [Fact]
    public void TheDamageValueRisesWithTheSquareOfTheLossOnEveryMaterialSlot()
    {
        var wreck = Spawn(Template(dissolve: false));
        // The copies are in the slots as soon as the object is active, before any damage is dealt.
        Assert.NotSame(_damaged, Slots(wreck)[0]);
        Assert.NotSame(_glow, Slots(wreck)[1]);

        wreck.AddDamage(30f, EImpactType.Hit, null); // 25 % left

        // 10 of 40 health is left, so the loss is 0.75 and its square 0.5625.
        Assert.Equal(0.5625f, Value(wreck, ShaderProperties.DamageValue), 4);
        Assert.Equal(0.5625f, Value(wreck, ShaderProperties.DamageValue, slot: 1), 4);
        // This hit is larger than the 10 health left, so the value has to stop at 1, and the hit
        // after death must not change it.
        wreck.AddDamage(30f, EImpactType.Hit, null);
        wreck.AddDamage(1f, EImpactType.Hit, null); // already dead
        Assert.Equal(1f, Value(wreck, ShaderProperties.DamageValue), 4);
        // Damage is written to the copies only. Were it written to the shared assets, other
        // objects using them would look damaged too.
        Assert.Equal(0f, _damaged.GetFloat(ShaderProperties.DamageValue));
        Assert.Equal(0f, _glow.GetFloat(ShaderProperties.DamageValue));
        Assert.False(_glow.HasOwnValue(ShaderProperties.DamageValue));
    }

    [Fact]
    public void TheDissolveFallsOverItsTimeOnTheGameClockThenDisposesOfTheObject()
    {
        var template = Template(damaged: false);
        var wreck = Spawn(template);
        _host.Step();
        wreck.AddDamage(100f, EImpactType.Hit, null);
        Assert.Equal(1f, Value(wreck, ShaderProperties.DissolveValue), 3);
        Assert.NotSame(_glow, Slots(wreck)[1]); // the glow sub-mesh dissolves with the hull

        _host.AdvanceGameTime(0.24f);
        // The dissolve falls from 1 to 0 in half a second: 1 − 0.24 / 0.5 = 0.52. The loose
        // tolerance leaves room for a frame more or less.
        Assert.Equal(0.52f, Value(wreck, ShaderProperties.DissolveValue), 1);
        Assert.Equal(Value(wreck, ShaderProperties.DissolveValue), Value(wreck, ShaderProperties.DissolveValue, slot: 1));
        // Two real seconds are four times the length of the dissolve, so an object still active
        // shows that only game time counts.
        _host.TimeScale = 0f;
        _host.AdvanceRealTime(2f);
        Assert.True(wreck.SceneObject.ActiveSelf, "paused: the dissolve waits");
        _host.TimeScale = 1f;
        _host.AdvanceGameTime(0.24f);
        Assert.True(wreck.SceneObject.ActiveSelf);
        // This brings the game time from 0.48 s to 0.52 s, past the end, and the Release action
        // then parks the object in its pool.
        _host.AdvanceGameTime(0.04f);
        Assert.False(wreck.SceneObject.ActiveSelf);
        Assert.Equal(1, Pool.GetPrefabPool(template).ParkedCount);
    }

    [Fact]
    public void AReusedObjectStartsWholeWithItsAuthoredMaterialsEvenWithoutADamageChanger()
    {
        var template = Template(damaged: false);
        var wreck = Spawn(template);
        wreck.AddDamage(100f, EImpactType.Hit, null);
        // Longer than the half-second dissolve, so the wreck is back in the pool and the next
        // Spawn returns the same instance.
        _host.AdvanceGameTime(0.6f);
        Assert.False(wreck.SceneObject.ActiveSelf);

        var again = Spawn(template);

        Assert.Same(wreck, again);
        Assert.Same(_hull, Slots(again)[0]);
        Assert.Same(_glow, Slots(again)[1]);
        // The slots hold the authored materials again, so the dissolve copy is read through its
        // changer. It must be back at 1, or the next death would start already dissolved.
        Assert.Equal(1f, again.SceneObject.GetComponent<AnimateDissolve>()!.OwnMaterial!.GetFloat(ShaderProperties.DissolveValue));
        Assert.Equal(1f, _dissolve.GetFloat(ShaderProperties.DissolveValue));
    }

    [Fact]
    public void WithBothChangersAReusedObjectShowsTheDamageCopyAtZero()
    {
        var template = Template();
        var wreck = Spawn(template);
        var damaged = wreck.SceneObject.GetComponent<DamagedMaterial>()!;
        wreck.AddDamage(100f, EImpactType.Hit, null);
        // On death the dissolve copy takes the place of the damage copy in the slot.
        Assert.Same(wreck.SceneObject.GetComponent<AnimateDissolve>()!.OwnMaterial, Slots(wreck)[0]);
        _host.AdvanceGameTime(0.6f);

        var again = Spawn(template);

        Assert.Same(damaged.OwnMaterial, Slots(again)[0]);
        Assert.Equal(0f, Value(again, ShaderProperties.DamageValue));
        // Read from the damage copy, which is what slot 0 shows now; it has to be undissolved as
        // well as undamaged.
        Assert.Equal(1f, Value(again, ShaderProperties.DissolveValue));
        // Release takes the copies out again, so a parked object carries its authored materials in
        // both slots.
        again.Release();
        Assert.Same(_hull, Slots(again)[0]);
        Assert.Same(_glow, Slots(again)[1]);
    }

    [Fact]
    public void AChangerGivenNewRenderersAgainAndAgainCoversThemWithTheCopiesItMadeBefore()
    {
        // As a pooled tower restacks its segments: each placement hands the changers a new set.
        var owner = new SceneObject("Tower");
        // Kept inactive until the material, the health and both segments exist, so the changer is
        // not activated half set up.
        owner.SetActive(false);
        var changer = owner.AddComponent<DamagedMaterial>();
        changer.material = _damaged;
        changer.health = owner.AddComponent<Health>();
        MeshRenderer Segment(string name)
        {
            var r = new SceneObject(name).AddComponent<MeshRenderer>();
            r.Transform.SetParent(owner.Transform);
            r.sharedMaterials.Add(_hull);
            r.sharedMaterials.Add(_glow);
            return r;
        }
        var a = Segment("A");
        var b = Segment("B");
        owner.SetActive(true);
        _host.Step();

        changer.SetRenderers([a]);
        changer.ApplyMaterial();
        // Kept for comparison: later sets, in another order or with other members, must reuse this
        // same copy and not make a new one.
        var glowCopy = a.sharedMaterials[1];
        Assert.Same(changer.OwnMaterial, a.sharedMaterials[0]);
        Assert.NotSame(_glow, glowCopy);

        changer.SetRenderers([b, a]);
        changer.ApplyMaterial();
        Assert.Same(changer.OwnMaterial, b.sharedMaterials[0]);
        Assert.Same(glowCopy, b.sharedMaterials[1]);
        Assert.Same(glowCopy, a.sharedMaterials[1]);

        // SetRenderers puts the authored materials back on the whole old set, even on b, which
        // stays in the new one. The copies return only with ApplyMaterial, and then only on b.
        changer.SetRenderers([b]);
        Assert.Same(_hull, a.sharedMaterials[0]);
        Assert.Same(_glow, a.sharedMaterials[1]);
        Assert.Same(_hull, b.sharedMaterials[0]);
        changer.ApplyMaterial();
        Assert.Same(glowCopy, b.sharedMaterials[1]);
        Assert.Same(_glow, a.sharedMaterials[1]);

        // Null acts as an empty set: b gets its authored materials back and nothing takes its
        // place.
        changer.SetRenderers(null);
        Assert.Same(_hull, b.sharedMaterials[0]);
        Assert.Same(_glow, b.sharedMaterials[1]);
    }

    [Theory]
    [InlineData(EDissolveAction.None, true)]
    [InlineData(EDissolveAction.Disable, false)]
    [InlineData(EDissolveAction.Release, false)]
    public void AKillShowsOnePooledExplosionThenDisposesOfTheObjectBeforeItsDeathReaction(EDissolveAction action, bool stillActive)
    {
        var template = Template(damaged: false, dissolve: false, explosion: true, explosionAction: action);
        var wreck = Spawn(template, new Vector3(3, 0, 0));
        // Stands 1.2 units from the wreck, inside the explosion radius of 2, so it has to feel the
        // push.
        var neighbour = PhysicsFixture.Body("Neighbour", new Vector3(4.2f, 0, 0));
        _host.Step();
        var boomPool = Pool.GetPrefabPool(template.SceneObject.GetComponent<ShipExplosion>()!.explosionPrefab!);

        wreck.AddDamage(100f, EImpactType.Hit, null);
        // The wreck is already dead, so this hit must not produce a second explosion.
        wreck.AddDamage(100f, EImpactType.Hit, null);

        // Inactive children are included so that an extra explosion already parked would be
        // counted too.
        var booms = boomPool.Folder.SceneObject.GetComponentsInChildren<Boom>(includeInactive: true);
        Assert.Single(booms);
        Assert.True(booms[0].SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 0), booms[0].Transform.Position);
        Assert.InRange(booms[0].Transform.LocalScale.X, 1f, 2f);
        Assert.Equal(stillActive, wreck.SceneObject.ActiveSelf);
        Assert.True(neighbour.Velocity.X > 0f, "pushed");
        // The explosion starts at the wreck's own position and must leave its body out of the
        // push.
        Assert.Equal(0f, wreck.GetComponent<RigidBody>()!.Velocity.X);
    }

    [Fact]
    public void ALossyExplosionScalesWithTheObjectAndDealsAShareOfItsHealth()
    {
        var o = new SceneObject("Tower");
        o.SetActive(false);
        o.Transform.LocalScale = new Vector3(2f);
        o.AddComponent<RigidBody>();
        var health = o.AddComponent<Health>();
        health.SetHealth(40f);
        var lossy = o.AddComponent<LossyExplosion>();
        lossy.explosionPrefab = SceneObject.CreateTemplate("Boom").AddComponent<Boom>();
        // Equal bounds fix the size, so the scale can be checked exactly: 1.5 × the object's scale
        // of 2 = 3.
        lossy.minSize = lossy.maxSize = 1.5f;
        // Half of the 40 health is 20. The edge body stands 4 units away, right at the radius,
        // where damage reaches its full amount.
        lossy.damageAsHealth = 0.5f;
        lossy.explosionForce.explosionDamageMask = LayerMask.Everything;
        lossy.explosionForce.explosionRadius = 4f;
        var edge = PhysicsFixture.Body("Edge", new Vector3(0, 0, 4f), health: 100f);
        o.SetActive(true);
        _host.Step();

        // Death is invoked without any damage first, so the share is taken from an untouched 40.
        health.InvokeDeath();

        var boom = Pool.GetPrefabPool(lossy.explosionPrefab).Folder.SceneObject.GetComponentInChildren<Boom>()!;
        Assert.Equal(new Vector3(3f), boom.Transform.LocalScale);
        Assert.Equal(20f, 100f - edge.GetComponent<Health>()!.CurrentHealth, 2);
    }
}
