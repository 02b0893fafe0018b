using Halvora.Profiles;

namespace Halvora;

/// <summary>Raises the shields; offered while its card is bought and switched on.</summary>
public sealed class ChoiceShieldProfile : ChoiceProfile
{
    public WallCard card = null!;

    public override bool IsIcon => true;

    public override bool IsSame(ChoiceProfile otherProfile) => otherProfile is ChoiceShieldProfile;

    public override EChoiceColor GetRealColor() => EChoiceColor.Gray;

    public override string GetText(ChoiceRoll roll) => valueFormat;

    public override void Apply(ChoiceRoll roll) => ShieldManager.Instance!.Activate();

    protected override bool Checked() => card.IsPurchased() && card.IsActive();
}
