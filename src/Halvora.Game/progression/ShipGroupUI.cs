using Halvora.Profiles;

namespace Halvora.UI;

/// <summary>
/// The row of ship cards. It follows the fleet's chain rule: starting from 20 crew, each owned and
/// switched-on ship whose crew value fits three times into the reach so far lifts the reach to 20 times
/// that value; ships out of reach are passed over.
/// </summary>
public class ShipGroupUI : CardGroupUI
{
    public const int START_CREW = 20;

    private StoreUI _store2 = null!;
    private int _maxCrew;
    private readonly List<ShipCard> _cards = [];

    public int MaxCrew => _maxCrew;

    public override void Initialize(StoreUI store, CardGroupProfile profile)
    {
        _store2 = store;
        foreach (var card in profile.Cards)
        {
            if (card is ShipCard ship)
            {
                _cards.Add(ship);
            }
        }
        UpdateMaxCrew();
        base.Initialize(store, profile);
    }

    public override void Invalidate()
    {
        UpdateMaxCrew();
        base.Invalidate();
    }

    /// <summary>The reach of the chain over <paramref name="cards"/>, counting only owned, switched-on ones.</summary>
    public static int ChainMaxCrew(IReadOnlyList<ShipCard> cards)
    {
        int maxCrew = START_CREW;
        foreach (var card in cards)
        {
            int crew = (int)card.Prefab.ShipScore;
            if (card.IsPurchased() && card.IsActive() && maxCrew >= 3 * crew)
            {
                maxCrew = 20 * crew;
            }
        }
        return maxCrew;
    }

    private void UpdateMaxCrew()
    {
        _maxCrew = ChainMaxCrew(_cards);
        _store2.SetMaxCrew(_maxCrew);
    }
}
