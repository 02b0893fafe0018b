using Halvora.Engine.Hosting;
using Halvora.Engine.Mathematics;

namespace Halvora;

/// <summary>The shields: while they are up every ship of the fleet is immune to damage.</summary>
public sealed class ShieldManager : BoostManager
{
    public Color shieldColor = new(0.3f, 0.8f, 1f);

    public ShieldManager()
    {
        duration = 10f;
    }

    public static ShieldManager? Instance { get => EngineContext.Current.Services.Get<ShieldManager>(); private set => EngineContext.Current.Services.Set(value); }

    private readonly SubscriberList<ShieldHandler> _onChanged = new();

    /// <summary>The boost started (true) or ended (false), with its colour; every ship of the fleet joins at enable.</summary>
    public event ShieldHandler? OnChanged { add => _onChanged.Add(value); remove => _onChanged.Remove(value); }

    /// <summary>Room for <paramref name="ships"/> more ships to join (the fleet's whole size), made before play.</summary>
    public void ReserveSubscribers(int ships) => _onChanged.Reserve(ships);

    public override Color BoostColor => shieldColor;

    protected override void Publish() => Instance = this;

    protected override void Raise(bool value) => _onChanged.Raise(value, shieldColor, static (handler, v, c) => handler(v, c));

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
