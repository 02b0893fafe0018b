namespace Halvora;

/// <summary>A callback with a damageable object's new health ratio.</summary>
public delegate void HealthRatioHandler(IDamagable sender, float ratio);
