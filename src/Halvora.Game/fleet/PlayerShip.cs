using Halvora.Engine.Physics;

namespace Halvora;

/// <summary>
/// One ship of the fleet: stands for <see cref="ShipScore"/> crew and counts with the fleet while it is
/// enabled. A shield makes it ignore damage and death; a withdrawn ship stops firing, loses its collider
/// and flies out.
/// </summary>
public class PlayerShip : Health
{
    public EShipScore shipScore = EShipScore.Light1;

    public EDissolveAction actionOnDeath = EDissolveAction.Release;

    private Collider? _collider;
    private IWeaponActivator? _weapon;
    private IShipWithdrawal? _withdrawal;

    /// <summary>True while a shield protects the ship: damage and death requests are ignored.</summary>
    public bool IsVulnerable { get; set; }

    /// <summary>The ship is being withdrawn.</summary>
    public bool IsRemoving { get; private set; }

    public EShipScore ShipScore => shipScore;

    public override bool AddDamage(float value, EImpactType impactType, Collider? hittedCollider) =>
        !IsVulnerable && base.AddDamage(value, impactType, hittedCollider);

    public override void InvokeDeath()
    {
        if (!IsVulnerable)
        {
            base.InvokeDeath();
        }
    }

    /// <summary>Returns the ship to its pool.</summary>
    public void Disable() => this.Release();

    /// <summary>Withdraws the ship: it stops firing and colliding and flies out of the fleet.</summary>
    public void Remove()
    {
        IsRemoving = true;
        _weapon?.ActivateWeapon(false);
        if (_collider != null)
        {
            _collider.Enabled = false;
        }
        _withdrawal?.Remove();
    }

    protected override void OnCreate()
    {
        _collider = GetComponent<Collider>();
        _weapon = GetComponent<IWeaponActivator>();
        _withdrawal = GetComponent<IShipWithdrawal>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_collider != null)
        {
            _collider.Enabled = true;
        }
        _weapon?.ActivateWeapon(true);
        IsRemoving = false;
        PlayerShipManager.Instance!.Register(this);
    }

    protected override void OnDisable() => PlayerShipManager.Instance?.Deregister(this);

    protected override void Die() => AnimateDissolve.Dispose(SceneObject, this, actionOnDeath);
}
