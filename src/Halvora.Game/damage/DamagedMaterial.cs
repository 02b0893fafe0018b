using Halvora.Engine.Rendering;

namespace Halvora;

/// <summary>Drives "_DamageValue" of the object's material from its health: (1 − ratio)², 1 at zero health.</summary>
public sealed class DamagedMaterial : BaseMaterial
{

    /// <summary>The watched health.</summary>
    public Health health = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        health.OnHealthChanged += OnHealthChanged;
        // The copies get the value now, so that a pooled copy's first enabling adds no entry to them.
        SetStartValues();
    }

    protected override void SetStartValues() => SetFloat(ShaderProperties.DamageValue, 0f);

    protected override void OnEnable()
    {
        SetStartValues();
        ApplyMaterial();
    }

    protected override void OnDestroy()
    {
        if (health != null && health.Exists)
        {
            health.OnHealthChanged -= OnHealthChanged;
        }
        base.OnDestroy();
    }

    private void OnHealthChanged(IDamagable sender, float ratio)
    {
        float damage = 1f - ratio;
        SetFloat(ShaderProperties.DamageValue, damage * damage);
    }
}
