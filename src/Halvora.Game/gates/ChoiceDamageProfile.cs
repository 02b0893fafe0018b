namespace Halvora;

/// <summary>Starts the damage boost; offered while its card is bought and switched on.</summary>
public sealed class ChoiceDamageProfile : ChoiceBonusProfile
{
    public override bool IsSame(ChoiceProfile otherProfile) => otherProfile is ChoiceDamageProfile;

    public override void Apply(ChoiceRoll roll) => DamageManager.Instance!.Activate();
}
