using Halvora.Engine.Scene;

namespace Halvora.Enemies;

/// <summary>
/// One switchable system of an enemy ship (engines, guns, effects), switched by its
/// <see cref="ShipSystemActivator"/>. Every life starts switched off.
/// </summary>
public abstract class BaseSystem : Component
{
    public bool Activated { get; private set; }

    /// <summary>Undoes what the system did to the ship before the ship goes back to its pool.</summary>
    public abstract void Destruct();

    public virtual void Activate() => Activated = true;

    public virtual void Deactivate() => Activated = false;

    /// <summary>Switches the system on unless it is on already.</summary>
    public void TryActivate()
    {
        if (!Activated)
        {
            Activate();
        }
    }

    // A pooled ship would otherwise keep the state of its last life and, for engines, move at once.
    protected override void OnEnable() => Activated = false;
}
