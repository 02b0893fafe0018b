using Halvora.Profiles;

namespace Halvora;

/// <summary>A choice that starts a timed boost: shown as an icon, leaves the crew alone, offered while its card is bought and on.</summary>
public abstract class ChoiceBonusProfile : ChoiceProfile
{
    public WallCard card = null!;

    public override bool IsIcon => true;

    public override EChoiceColor GetRealColor() => EChoiceColor.Gray;

    public override string GetText(ChoiceRoll roll) => valueFormat;

    protected override bool Checked() => card.IsPurchased() && card.IsActive();
}
