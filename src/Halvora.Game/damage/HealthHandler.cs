namespace Halvora;

/// <summary>A callback about a damageable object, such as its death.</summary>
public delegate void HealthHandler(IDamagable sender);
