/*
 * Checks how a Health component takes damage, dies, revives and reports it. A private subclass and
 * two event subscribers write to one shared journal, so a test can compare both what was called
 * and in which order. The test framework builds a new instance for each test, so a test begins
 * with its own host and a target at 10 of 10 health. Tests about a dead target kill it first and
 * clear the journal, so that only later entries are compared.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Tests.damage;

public sealed class HealthTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the first
    /// scene object is created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Mortal _target;
    private readonly List<string> _journal = [];

    /// <summary>A subclass that writes its death reaction to the journal, with what it saw then.</summary>
    private sealed class Mortal : Health
    {
        /// <summary>
        /// Set right after AddComponent, which takes no arguments to pass it in. A death before
        /// that assignment would fail on null.
        /// </summary>
        public List<string> journal = null!;

        protected override void Die() => journal.Add($"Die dead={IsDead} health={CurrentHealth}");
    }

    public HealthTests()
    {
        _target = new SceneObject("Target").AddComponent<Mortal>();
        _target.journal = _journal;
        _target.OnHealthChanged += (s, r) => _journal.Add($"Changed {r}");
        _target.OnDeath += s => _journal.Add($"Death dead={s.IsDead} ratio={s.Ratio}");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EnablingGivesFullHealth()
    {
        Assert.Equal(10f, _target.CurrentHealth);
        Assert.Equal(10f, _target.MaxHealth);
        Assert.Equal(1f, _target.Ratio);
        Assert.False(_target.IsDead);
        Assert.Empty(_journal);
    }

    [Fact]
    public void DamageThatLeavesHealthAnnouncesTheRatio()
    {
        // The result tells whether this call killed the target. Here 10 − 2.5 leaves 7.5, so it is
        // false and the announced ratio is 7.5 / 10 = 0.75.
        Assert.False(_target.AddDamage(2.5f, EImpactType.Hit, null));
        Assert.Equal(7.5f, _target.CurrentHealth);
        Assert.Equal(["Changed 0.75"], _journal);
    }

    /// <summary>
    /// One blow that hits zero exactly and one that overshoots by 15; both must end at health 0,
    /// not below.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(25f)]
    public void DamageReachingZeroKillsOnceWithTheFlagSetBeforeTheSubscribers(float damage)
    {
        Assert.True(_target.AddDamage(damage, EImpactType.Beam, null));
        Assert.True(_target.IsDead);
        Assert.Equal(0f, _target.CurrentHealth);
        // No health change for the killing blow; the subscribers run before Die.
        Assert.Equal(["Death dead=True ratio=0", "Die dead=True health=0"], _journal);
    }

    [Fact]
    public void ADeadObjectNeverDiesAgain()
    {
        _target.AddDamage(10f, EImpactType.Hit, null);
        _journal.Clear();

        Assert.False(_target.AddDamage(3f, EImpactType.Hit, null));
        _target.InvokeDeath();
        Assert.False(_target.AddDamage(10f, EImpactType.Hit, null));

        // Both AddDamage calls still announce a ratio of 0 on the dead target, while InvokeDeath
        // adds no entry.
        Assert.Equal(["Changed 0", "Changed 0"], _journal);
        Assert.Equal(0f, _target.CurrentHealth);
        Assert.True(_target.IsDead);
    }

    [Fact]
    public void InvokeDeathKillsAtAnyHealthOnce()
    {
        _target.InvokeDeath();
        _target.InvokeDeath();
        Assert.True(_target.IsDead);
        Assert.Equal(["Death dead=True ratio=0", "Die dead=True health=0"], _journal);
    }

    [Fact]
    public void EnablingAgainRevivesSilently()
    {
        _target.InvokeDeath();
        _journal.Clear();
        _target.SceneObject.SetActive(false);
        _target.SceneObject.SetActive(true);
        Assert.False(_target.IsDead);
        Assert.Equal(10f, _target.CurrentHealth);
        Assert.Empty(_journal);
        // A result of true shows that the revived target can be killed again.
        Assert.True(_target.AddDamage(10f, EImpactType.Hit, null));
    }

    [Fact]
    public void NegativeDamageHealsPastTheMaximum()
    {
        // There is no upper clamp: 10 + 5 gives 15, and 15 / 10 gives the ratio 1.5.
        Assert.False(_target.AddDamage(-5f, EImpactType.Hit, null));
        Assert.Equal(15f, _target.CurrentHealth);
        Assert.Equal(1.5f, _target.Ratio);
        Assert.Equal(["Changed 1.5"], _journal);
    }

    [Fact]
    public void SetHealthSetsMaximumAndCurrentSilently()
    {
        _target.SetHealth(40f);
        Assert.Equal(40f, _target.MaxHealth);
        Assert.Equal(40f, _target.CurrentHealth);
        Assert.Empty(_journal);
        // The ratio is taken from the new maximum: (40 − 10) / 40 = 0.75.
        _target.AddDamage(10f, EImpactType.Hit, null);
        Assert.Equal(["Changed 0.75"], _journal);
    }

    [Fact]
    public void DieStillRunsWhenASubscriberDeactivatedTheObject()
    {
        // Added after the constructor's subscriber, so the journal has its Death entry before the
        // object goes inactive. Die must then still write the last entry.
        _target.OnDeath += s => _target.SceneObject.SetActive(false);
        _target.AddDamage(11f, EImpactType.Hit, null);
        Assert.False(_target.SceneObject.ActiveSelf);
        Assert.Equal("Die dead=True health=0", _journal[^1]);
    }
}
