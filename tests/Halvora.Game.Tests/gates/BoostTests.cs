/*
 * Checks the two timed boosts, damage for 7 s and shields for 10 s, and what the ships show of
 * them. Both boosts share one glow per ship, which belongs to the one started last, while double
 * damage and immunity each follow their own boost. The tests switch boosts on at chosen moments,
 * advance game time to just before or after an expected end, and read ships, events and indicator.
 */
using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;

namespace Halvora.Tests.gates;

public sealed class BoostTests : IDisposable
{
    private readonly BoostRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private void Advance(float seconds) => _rig.scene.host.AdvanceGameTime(seconds);

    /// <summary>
    /// Checks each material slot of the ship, so hull and glow part must agree. Without a colour
    /// only the intensity is compared, which suits a glow that is off.
    /// </summary>
    private static void AssertGlow(PlayerShip ship, float intensity, Color? color = null)
    {
        foreach (var (i, c) in BoostRig.Glow(ship))
        {
            Assert.Equal(intensity, i);
            if (color is Color expected)
            {
                Assert.Equal(expected.ToVector4(), c);
            }
        }
    }

    [Fact]
    public void TakingTheDamageBoostAgainRestartsItsTimeWithoutAnEndEvent()
    {
        var ship = _rig.Ship();
        _rig.damage.Activate();
        Assert.Equal(2, DamageManager.DamageMultiplier);
        Advance(5f);
        // Taken at 5 s, so the boost now ends at 5 + 7 = 12 s. The checks at 11.9 s and 12.1 s
        // enclose that moment.
        _rig.damage.Activate();
        Assert.Equal(2, DamageManager.DamageMultiplier);
        Advance(6.9f);
        Assert.Equal(2, DamageManager.DamageMultiplier);
        Assert.True(_rig.damage.effectImage.SceneObject.ActiveSelf);
        Advance(0.2f);

        Assert.Equal(1, DamageManager.DamageMultiplier);
        // The second start follows the first with no end between them, and the multiplier stays at
        // 2 and does not stack to 4.
        Assert.Equal(["start", "start", "end"], _rig.damageEvents.Select(e => e.Item1));
        Assert.Equal(5f, _rig.damageEvents[1].Item2 - _rig.damageEvents[0].Item2, 2);
        Assert.InRange(_rig.damageEvents[2].Item2 - _rig.damageEvents[0].Item2, 12f, 12.1f);
        Assert.False(_rig.damage.effectImage.SceneObject.ActiveSelf);
        AssertGlow(ship, 0f);
    }

    [Fact]
    public void TheGlowShowsTheBoostThatStartedLastAndTheImmunityFollowsTheShieldsAlone()
    {
        var ship = _rig.Ship();
        var shield = BoostRig.ShieldOf(ship);
        _rig.shields.Activate();
        // True means immune here, in spite of the name.
        Assert.True(ship.IsVulnerable);
        AssertGlow(ship, 2f, BoostRig.ShieldColor);

        Advance(1f);
        _rig.damage.Activate();
        AssertGlow(ship, 2f, BoostRig.DamageColor);
        Assert.Equal(EShieldMode.Damage, shield.Mode);

        Advance(7.05f); // damage boost over at 8 s, shields still up
        // The glow goes out and does not return to the shields' colour, although they run for two
        // more seconds. Immunity must therefore be read from the flag and not from the glow.
        AssertGlow(ship, 0f);
        Assert.True(ship.IsVulnerable);
        Advance(2f); // shields down at 10 s
        Assert.False(ship.IsVulnerable);
        AssertGlow(ship, 0f);
    }

    [Fact]
    public void TheEndOfAnEarlierBoostLeavesTheLaterOnesGlow()
    {
        var ship = _rig.Ship();
        _rig.damage.Activate();
        Advance(1f);
        _rig.shields.Activate();
        Advance(6.05f); // damage boost ends at 7 s
        // The damage boost ends while the glow belongs to the shields, so its end must not switch
        // it off.
        AssertGlow(ship, 2f, BoostRig.ShieldColor);
        Advance(4.1f); // shields end at 11 s
        AssertGlow(ship, 0f);
    }

    [Fact]
    public void UnderShieldsAShipTakesNoDamageAndCannotDie()
    {
        var ship = _rig.Ship();
        _rig.shields.Activate();
        // Far more than the ship could survive; both this and the direct call for its death have
        // to be ignored.
        ship.AddDamage(1000f, EImpactType.Hit, null);
        ship.InvokeDeath();
        Assert.False(ship.IsDead);
        Assert.Equal(ship.MaxHealth, ship.CurrentHealth);
        Assert.True(ship.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AShipThatJoinsDuringTheBoostsIsImmuneAndGlowsInTheLaterOnesColour()
    {
        _rig.damage.Activate();
        Advance(1f);
        _rig.shields.Activate();
        Advance(1f);

        // Joins at 2 s, when both boosts are running and the shields are the later of the two.
        var joined = _rig.Ship();
        Assert.True(joined.IsVulnerable, "the fleet swaps ships all the time: a new ship joins the shields");
        AssertGlow(joined, 2f, BoostRig.ShieldColor);
        Assert.Equal(EShieldMode.Shield, BoostRig.ShieldOf(joined).Mode);

        // Brings the time to 11.1 s, just past the end of the shields that began at 1 s. The late
        // ship gets no full time of its own.
        Advance(9.1f);
        Assert.False(joined.IsVulnerable);
        AssertGlow(joined, 0f);
    }

    [Fact]
    public void AReusedShipStartsWithoutGlowOrImmunityAndTheSharedMaterialsAreNeverTouched()
    {
        // Counted before any boost, to show later that a glow adds no value to the shared
        // materials.
        int hullValues = _rig.hull.ValueCount;
        int glowValues = _rig.glow.ValueCount;
        var ship = _rig.Ship();
        _rig.shields.Activate();
        _rig.damage.Activate();
        // Released while both boosts still run, so the ship goes back to the pool lit and immune,
        // the hardest case for its next use.
        ship.Release();
        // Starting the managers again ends the running boosts; otherwise the ship would join them
        // when it is taken out.
        _rig.damage.StartGame();
        _rig.shields.StartGame();

        var again = _rig.Ship();
        Assert.Same(ship, again);
        Assert.False(again.IsVulnerable);
        AssertGlow(again, 0f);
        Assert.Equal(1, DamageManager.DamageMultiplier);
        Assert.Equal(hullValues, _rig.hull.ValueCount);
        Assert.Equal(glowValues, _rig.glow.ValueCount);
        Assert.Equal(0f, _rig.hull.GetFloat(ShaderProperties.EmissiveIntensity));
        Assert.Equal(0f, _rig.glow.GetFloat(ShaderProperties.EmissiveIntensity));
        Assert.False(_rig.hull.HasOwnValue(ShaderProperties.EmissiveColor));
    }

    [Fact]
    public void TheIndicatorFillsDownInTenthsOfGameTimeAndStandsStillWhilePaused()
    {
        var image = _rig.shields.effectImage;
        // An odd value that the countdown would not produce at this point, so it shows whether the
        // start itself writes to the image.
        image.fillAmount = 0.42f;
        _rig.shields.Activate();
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.Equal(0.42f, image.fillAmount); // first set 0.1 s after the start
        Advance(0.12f);
        // One update has run, at 0.1 s: 1 - 0.1 / 10 = 0.99.
        Assert.Equal(0.99f, image.fillAmount, 2);
        Advance(4.9f);
        Assert.Equal(0.5f, image.fillAmount, 1);
        float held = image.fillAmount;
        _rig.scene.host.TimeScale = 0f;
        // Real time passes but game time does not, so the fill has to stay exactly where it was.
        _rig.scene.host.AdvanceRealTime(3f);
        Assert.Equal(held, image.fillAmount);
        _rig.scene.host.TimeScale = 1f;
        // Adds up to 10.12 s of game time, just past the end of the shields, when the indicator is
        // hidden.
        Advance(5.1f);
        Assert.False(image.SceneObject.ActiveSelf);
    }
}
