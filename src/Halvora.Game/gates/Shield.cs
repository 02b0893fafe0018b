using Halvora.Engine.Mathematics;
using Halvora.Engine.Rendering;

namespace Halvora;

/// <summary>
/// On every ship of the fleet: makes the ship immune while the shields are up, and makes its materials
/// glow in the colour of the boost that started last. The glow is written to this ship's own copies
/// of its materials (every slot), and to the copies of the other material changers on the ship, so
/// that whichever copy a renderer shows carries it. A ship enabled during a boost joins it.
/// </summary>
public sealed class Shield : BaseMaterial
{
    private const float GLOW_INTENSITY = 2f;


    private readonly List<BaseMaterial> _changers = [];
    private PlayerShip _playerShip = null!;
    private bool _isActive;
    private EShieldMode _mode;

    /// <summary>Which boost owns the glow.</summary>
    public EShieldMode Mode => _mode;

    public bool IsGlowing => _isActive;

    protected override void OnCreate()
    {
        _playerShip = GetComponent<PlayerShip>()!;
        // No copy of a source material: the copies are of each slot's own authored material.
        RecordSlots();
        SceneObject.GetComponents(_changers);
    }

    protected override void OnEnable()
    {
        TurnOff();
        var shields = ShieldManager.Instance!;
        var damage = DamageManager.Instance!;
        shields.OnChanged += OnShieldUp;
        damage.OnChanged += OnDamageChanged;
        // Join the boosts that run now, the later-started one last so that it owns the glow.
        bool shieldFirst = shields.StartedAt <= damage.StartedAt;
        if (shieldFirst)
        {
            JoinShield(shields);
            JoinDamage(damage);
        }
        else
        {
            JoinDamage(damage);
            JoinShield(shields);
        }
    }

    protected override void OnDisable()
    {
        if (ShieldManager.Instance != null)
        {
            ShieldManager.Instance.OnChanged -= OnShieldUp;
        }
        if (DamageManager.Instance != null)
        {
            DamageManager.Instance.OnChanged -= OnDamageChanged;
        }
        base.OnDisable();
    }

    public void OnShieldUp(bool value, Color color) => ChangeShield(value, color);

    public void OnDamageChanged(bool value, Color color) => ChangeDamage(value, color);

    public void TurnOff()
    {
        _playerShip.IsVulnerable = false;
        if (_isActive)
        {
            _isActive = false;
            _mode = EShieldMode.None;
            SetGlow(0f, null);
        }
    }

    public void ChangeShield(bool value, Color color)
    {
        _playerShip.IsVulnerable = value;
        if (value == _isActive && _mode != EShieldMode.Damage)
        {
            return;
        }
        if (value)
        {
            _isActive = true;
            _mode = EShieldMode.Shield;
            SetGlow(GLOW_INTENSITY, color);
        }
        else if (_mode == EShieldMode.Shield)
        {
            _isActive = false;
            _mode = EShieldMode.None;
            SetGlow(0f, null);
        }
    }

    public void ChangeDamage(bool value, Color color)
    {
        if (value == _isActive && _mode != EShieldMode.Shield)
        {
            return;
        }
        if (value)
        {
            _isActive = true;
            _mode = EShieldMode.Damage;
            SetGlow(GLOW_INTENSITY, color);
        }
        else if (_mode == EShieldMode.Damage)
        {
            _isActive = false;
            _mode = EShieldMode.None;
            SetGlow(0f, null);
        }
    }

    private void JoinShield(ShieldManager shields)
    {
        if (shields.IsRunning)
        {
            ChangeShield(true, shields.shieldColor);
        }
    }

    private void JoinDamage(DamageManager damage)
    {
        if (damage.IsRunning)
        {
            ChangeDamage(true, damage.damageColor);
        }
    }

    private void SetGlow(float intensity, Color? color)
    {
        for (int i = 0; i < _changers.Count; i++)
        {
            var changer = _changers[i];
            changer.SetFloat(ShaderProperties.EmissiveIntensity, intensity);
            if (color is Color c)
            {
                changer.SetColor(ShaderProperties.EmissiveColor, c);
            }
        }
        ApplyWhereAuthored();
    }
}
