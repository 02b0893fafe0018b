using Halvora.Engine.Scene;
using Halvora.Profiles;

namespace Halvora;

/// <summary>
/// The ship classes the fleet may fly this run: the templates of the owned, switched-on ship cards, grouped
/// by class. A class is admitted only if at most 20/3 times the class admitted before it (the first at
/// most 6), so the fleet can always reach it from the classes below.
/// </summary>
public sealed class AvailableShipsManager : Component, ISingleton
{
    // Ships a fleet holds; fixed here, equal to the fleet's default limit but not read from it.
    private const int SHIP_LIMIT = 20;

    /// <summary>The store's group of ship cards, in ascending order of score.</summary>
    public CardGroupProfile shipsProfile = null!;

    private readonly List<PlayerShip> _ships = [];
    private readonly Dictionary<EShipScore, List<PlayerShip>> _scoreToShips = [];
    private readonly List<EShipScore> _availableScores = [];

    public static AvailableShipsManager? Instance { get => EngineContext.Current.Services.Get<AvailableShipsManager>(); private set => EngineContext.Current.Services.Set(value); }

    public CardGroupProfile ShipsProfile => shipsProfile;

    /// <summary>The templates of the owned, active ship cards, in card order.</summary>
    public IReadOnlyList<PlayerShip> Ships => _ships;

    /// <summary>The admitted classes, ascending; the same list object across rebuilds.</summary>
    public IReadOnlyList<EShipScore> AvailableScores => _availableScores;

    public void InitInstance()
    {
        Instance = this;
        Invalidate();
    }

    public void Initialize()
    {
    }

    /// <summary>Rebuilds at every run start, so cards bought or switched off meanwhile take effect.</summary>
    public void StartGame() => Invalidate();

    public void Invalidate()
    {
        InvalidateShips();
        Prepare();
    }

    /// <summary>A random template of an admitted class.</summary>
    public PlayerShip GetRandomShip(EShipScore shipScore) => _scoreToShips[shipScore].Random()!;

    private void InvalidateShips()
    {
        _ships.Clear();
        foreach (var card in shipsProfile.Cards)
        {
            if (card.IsPurchased() && card.IsActive() && card is ShipCard ship)
            {
                _ships.Add(ship.Prefab);
            }
        }
    }

    private void Prepare()
    {
        _availableScores.Clear();
        _scoreToShips.Clear();
        int limit = SHIP_LIMIT;
        foreach (var ship in _ships)
        {
            var score = ship.ShipScore;
            if (3 * (int)score > limit)
            {
                continue;
            }
            if (!_scoreToShips.TryGetValue(score, out var list))
            {
                list = [];
                _scoreToShips.Add(score, list);
                _availableScores.Add(score);
            }
            list.Add(ship);
            limit = SHIP_LIMIT * (int)score;
        }
    }
}
