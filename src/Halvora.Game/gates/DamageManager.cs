using Halvora.Engine.Hosting;
using Halvora.Engine.Mathematics;

namespace Halvora;

/// <summary>The damage boost: while it lasts every projectile the fleet fires deals twice its damage.</summary>
public sealed class DamageManager : BoostManager
{
    public Color damageColor = new(1f, 0.45f, 0.1f);

    public static DamageManager? Instance { get => EngineContext.Current.Services.Get<DamageManager>(); private set => EngineContext.Current.Services.Set(value); }

    /// <summary>Factor on the damage of every projectile the fleet fires: 1, or 2 during the boost.</summary>
    public static int DamageMultiplier { get => S.Multiplier; private set => S.Multiplier = value; }

    private static State S => EngineContext.Current.Services.GetOrAdd<State>();

    private readonly SubscriberList<DamageHandler> _onChanged = new();

    /// <summary>The boost started (true) or ended (false), with its colour; every ship of the fleet joins at enable.</summary>
    public event DamageHandler? OnChanged { add => _onChanged.Add(value); remove => _onChanged.Remove(value); }

    /// <summary>Room for <paramref name="ships"/> more ships to join (the fleet's whole size), made before play.</summary>
    public void ReserveSubscribers(int ships) => _onChanged.Reserve(ships);

    public override Color BoostColor => damageColor;

    public override void StartGame()
    {
        DamageMultiplier = 1;
        base.StartGame();
    }

    protected override void Publish() => Instance = this;

    protected override void Raise(bool value)
    {
        DamageMultiplier = value ? 2 : 1;
        _onChanged.Raise(value, damageColor, static (handler, v, c) => handler(v, c));
    }

    /// <summary>The multiplier of one engine context.</summary>
    private sealed class State
    {
        internal int Multiplier = 1;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
            DamageMultiplier = 1;
        }
    }
}
