/*
 * Offers a fixed crew factor: nothing is rolled, so the inherited PossibleRolls yields one text to
 * prepare.
 */
using System.Globalization;

namespace Halvora;

/// <summary>Multiplies the crew.</summary>
public sealed class ChoiceMulProfile : ChoiceProfile
{
    public int value = 2;

    /// <summary>
    /// A carries the factor to GetText and Apply; B stays 0, unread here.
    /// </summary>
    public override ChoiceRoll Roll => new(value, 0);

    public override bool IsSame(ChoiceProfile otherProfile) => otherProfile is ChoiceMulProfile o && o.value == value;

    public override EChoiceColor GetRealColor() => EChoiceColor.Green;

    public override string GetText(ChoiceRoll roll) => string.Format(CultureInfo.InvariantCulture, valueFormat, roll.A);

    public override void Apply(ChoiceRoll roll)
    {
        var fleet = PlayerShipManager.Instance!;
        // Crew 10 with A = 2 assigns 20.
        fleet.Crew *= roll.A;
    }
}
