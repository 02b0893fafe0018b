using System.Globalization;

namespace Halvora;

/// <summary>Multiplies the crew by a rolled fraction, in integers: multiply first, then divide (truncating).</summary>
public sealed class ChoiceFracProfile : ChoiceProfile
{
    public int minTop = 1;
    public int maxTop = 1;

    /// <summary>At least 1.</summary>
    public int minBottom = 2;
    public int maxBottom = 3;

    /// <summary>Keeps the numerator below the denominator, so the fraction always takes crew away.</summary>
    public bool alwaysLessThanOne;

    public int _top;
    public int _bottom;

    public override ChoiceRoll Roll => new(_top, _bottom);

    public override void Initialize()
    {
        _bottom = Random.Range(minBottom, maxBottom + 1);
        if (alwaysLessThanOne)
        {
            // Every numerator from minTop up to maxTop that stays below the denominator can come up: with
            // tops 1..3 over 4 that includes 3/4.
            int lo = Math.Min(_bottom - 1, minTop);
            int hi = Math.Min(_bottom - 1, maxTop);
            _top = Random.Range(lo, Math.Max(lo, hi) + 1);
        }
        else
        {
            _top = Random.Range(minTop, maxTop + 1);
        }
    }

    public override bool IsSame(ChoiceProfile otherProfile) => otherProfile is ChoiceFracProfile o && o._top == _top && o._bottom == _bottom;

    public override EChoiceColor GetRealColor() => _top < _bottom ? EChoiceColor.Red : EChoiceColor.Green;

    public override EChoiceColor GetColor() => choiceColor switch
    {
        EChoiceColor.Green or EChoiceColor.Red => _top / _bottom <= 0 ? EChoiceColor.Red : EChoiceColor.Green,
        _ => ResolveRandom(choiceColor),
    };

    protected override IEnumerable<ChoiceRoll> PossibleRolls()
    {
        for (int bottom = minBottom; bottom <= maxBottom; bottom++)
        {
            for (int top = Math.Min(minTop, bottom - 1); top <= maxTop; top++)
            {
                yield return new ChoiceRoll(top, bottom);
            }
        }
    }

    public override string GetText(ChoiceRoll roll) => string.Format(CultureInfo.InvariantCulture, valueFormat, roll.A, roll.B);

    public override void Apply(ChoiceRoll roll)
    {
        var fleet = PlayerShipManager.Instance!;
        fleet.Crew = (int)((long)fleet.Crew * roll.A / roll.B);
    }
}
