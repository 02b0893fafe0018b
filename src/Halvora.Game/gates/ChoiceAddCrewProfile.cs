using System.Globalization;

namespace Halvora;

/// <summary>Adds a rolled number of crew; a negative roll takes crew away (its format carries the sign).</summary>
public sealed class ChoiceAddCrewProfile : ChoiceProfile
{
    public int minValue = 1;

    /// <summary>Upper end of the roll, included.</summary>
    public int maxValue = 5;

    public int _value;

    public override ChoiceRoll Roll => new(_value, 0);

    public override void Initialize() => _value = Random.Range(minValue, maxValue + 1);

    public override bool IsSame(ChoiceProfile otherProfile) => otherProfile is ChoiceAddCrewProfile o && o._value == _value;

    public override EChoiceColor GetRealColor() => _value <= 0 ? EChoiceColor.Red : EChoiceColor.Green;

    protected override IEnumerable<ChoiceRoll> PossibleRolls()
    {
        for (int v = minValue; v <= maxValue; v++)
        {
            yield return new ChoiceRoll(v, 0);
        }
    }

    public override string GetText(ChoiceRoll roll) => string.Format(CultureInfo.InvariantCulture, valueFormat, Math.Abs(roll.A));

    public override void Apply(ChoiceRoll roll)
    {
        var fleet = PlayerShipManager.Instance!;
        fleet.Crew += roll.A;
    }
}
