/*
 * Compares the crew the ship needs with the row's reach, to colour the tile and to add a red stat
 * line on selection.
 */
using Halvora.Engine.Mathematics;
using Halvora.Profiles;

namespace Halvora.UI;

/// <summary>A ship tile: drawn inactive while the row's crew cannot reach it, and says then what it needs.</summary>
public class ShipCardUI : CardUI
{
    private StoreUI _shipStore = null!;
    private ShipGroupUI _shipGroup = null!;
    private ShipCard _shipCard = null!;

    public override void Initialize(StoreUI store, CardGroupUI group, CardProfile card)
    {
        _shipStore = store;
        _shipGroup = (ShipGroupUI)group;
        _shipCard = (ShipCard)card;
        // Runs last because it calls GetTargetColor through Invalidate, which reads the fields set
        // above.
        base.Initialize(store, group, card);
    }

    private int NeededCrew => 3 * (int)_shipCard.Prefab.ShipScore;

    protected override Color GetTargetColor() => _shipGroup.MaxCrew < NeededCrew ? InactiveColor : base.GetTargetColor();

    protected override void Selected(bool value)
    {
        if (!value || _shipGroup.MaxCrew >= NeededCrew)
        {
            return;
        }
        // Doubles the reach until it suffices: reach 20 and need 45 give 40, then 80. Starting
        // from at least 1 keeps a zero reach from looping forever.
        int needed = Math.Max(_shipGroup.MaxCrew, 1);
        while (needed < NeededCrew)
        {
            needed *= 2;
        }
        _shipStore.AddStat(CardProfile.IconMaxCrew, needed.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.Red);
    }
}
