namespace Halvora;

/// <summary>Raises the shields; offered while its card is bought and switched on.</summary>
public sealed class ChoiceShieldProfile : ChoiceBonusProfile
{
    public override bool IsSame(ChoiceProfile otherProfile) => otherProfile is ChoiceShieldProfile;

    public override void Apply(ChoiceRoll roll) => ShieldManager.Instance!.Activate();
}
