/*
 * Checks the kinds of choice a wall can offer and how a list draws two of them. A choice rolls its
 * numbers in `Initialize`, shows itself through `GetText` and `GetColor`, and tells its true
 * effect through `GetRealColor`; `IsSame` decides whether two choices count as different. The list
 * tests build small lists whose only valid outcome is known, and repeat the draw many times where
 * chance is involved.
 */
using Halvora.Engine.Hosting;
using Halvora.Profiles;

namespace Halvora.Tests.gates;

/// <summary>The choice kinds and the draws of a choice list, on a seeded host without a builder (run time 0).</summary>
public sealed class ChoiceTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 7);

    public ChoiceTests() => CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Collects the distinct results of 300 rolls. For the few values used here that is enough to
    /// see each one, so a test can check the whole range and not just its bounds.
    /// </summary>
    private static HashSet<T> Rolls<T>(Func<T> roll)
    {
        var seen = new HashSet<T>();
        for (int i = 0; i < 300; i++)
        {
            seen.Add(roll());
        }
        return seen;
    }

    [Fact]
    public void ANegativeAddCrewRollsItsWholeRangeIsRedAndShowsItsSizeInTheFormat()
    {
        var lose = new ChoiceAddCrewProfile { minValue = -3, maxValue = -1 };
        // Both ends of the range are included. The results are sorted because a set has no order
        // to rely on.
        Assert.Equal([-3, -2, -1], Rolls(() => { lose.Initialize(); return lose._value; }).Order());
        lose._value = -2;
        Assert.Equal(EChoiceColor.Red, lose.GetRealColor());
        // The text shows the size without its sign, so a loss reads "+2" in the default format.
        // The minus has to come from the format, as below.
        Assert.Equal("+2", lose.GetText());
        lose.valueFormat = "\u2212{0}";
        Assert.Equal("\u22122", lose.GetText());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AMultiplierIsGreenWhateverItsValueAndShowsItWithTheDefaultFormat(int value)
    {
        var mul = new ChoiceMulProfile { value = value };
        // Green even for 0 and 1, which would not raise the crew: the colour does not look at the
        // value.
        Assert.Equal(EChoiceColor.Green, mul.GetRealColor());
        Assert.Equal("+" + value, mul.GetText());
    }

    [Theory]
    // Every numerator below the denominator up to maxTop, 3/4 included; over 2 only 1.
    [InlineData(1, 3, 4, new[] { 1, 2, 3 })]
    [InlineData(1, 3, 2, new[] { 1 })]
    [InlineData(1, 1, 3, new[] { 1 })]
    [InlineData(2, 5, 3, new[] { 2 })]
    public void AFractionBelowOneRollsEveryNumeratorThatStaysBelowTheDenominator(int minTop, int maxTop, int bottom, int[] tops)
    {
        // With equal bounds the denominator is fixed, so only the numerator varies. For 2 to 5
        // over 3 the range is cut to 2 alone, as 3/3 is already one.
        var frac = new ChoiceFracProfile { minTop = minTop, maxTop = maxTop, minBottom = bottom, maxBottom = bottom, alwaysLessThanOne = true };
        Assert.Equal(tops, Rolls(() => { frac.Initialize(); return frac._top; }).Order());
    }

    [Fact]
    public void TheDefaultFractionIsAHalfOrAThirdAndShowsRedWhenBelowOne()
    {
        var frac = new ChoiceFracProfile { choiceColor = EChoiceColor.Green, valueFormat = "{0}/{1}" };
        Assert.Equal(["1/2", "1/3"], Rolls(() => { frac.Initialize(); return frac.GetText()!; }).Order());
        // Below one, red wins over the green that was set, in the colour shown as well as in the
        // real one.
        Assert.Equal(EChoiceColor.Red, frac.GetColor());
        Assert.Equal(EChoiceColor.Red, frac.GetRealColor());
        // 3/2 is above one, so the green that was set comes through.
        frac._top = 3;
        frac._bottom = 2;
        Assert.Equal(EChoiceColor.Green, frac.GetColor());
        Assert.Equal(EChoiceColor.Green, frac.GetRealColor());
        frac.choiceColor = EChoiceColor.Gray;
        // A colour set to gray is shown as gray, whatever the fraction would give.
        Assert.Equal(EChoiceColor.Gray, frac.GetColor());
    }

    [Fact]
    public void BonusesOfOneKindAreTheSameAndCrewChoicesCompareTheirRolls()
    {
        var card = new WallCard { points = 0 };
        Assert.True(new ChoiceDamageProfile { card = card }.IsSame(new ChoiceDamageProfile { card = card }));
        // Sharing a card does not make two choices the same; their kind has to match too.
        Assert.False(new ChoiceDamageProfile { card = card }.IsSame(new ChoiceShieldProfile { card = card }));
        Assert.False(new ChoiceAddCrewProfile { _value = 2 }.IsSame(new ChoiceAddCrewProfile { _value = 3 }));
        Assert.True(new ChoiceAddCrewProfile { _value = 2 }.IsSame(new ChoiceAddCrewProfile { _value = 2 }));
        // Equal numbers do not help across kinds: adding 2 and multiplying by 2 stay different.
        Assert.False(new ChoiceAddCrewProfile { _value = 2 }.IsSame(new ChoiceMulProfile { value = 2 }));
    }

    [Fact]
    public void ARandomColourShowsGreenOrRedWithAboutEvenOddsWhateverTheRealOne()
    {
        var decoy = new ChoiceAddCrewProfile { choiceColor = EChoiceColor.Random, _value = 4 };
        int green = 0;
        for (int i = 0; i < 1000; i++)
        {
            green += decoy.GetColor() == EChoiceColor.Green ? 1 : 0;
            // This is a second draw, since the shown colour is rolled anew on each call. Only
            // green and red may come up.
            Assert.NotEqual(EChoiceColor.Gray, decoy.GetColor());
        }
        // An even chance gives about 500 with a spread of about 16, so 70 to either side leaves
        // ample room.
        Assert.InRange(green, 430, 570);
        // The real colour is not rolled: a gain of 4 is green whatever was shown.
        Assert.Equal(EChoiceColor.Green, decoy.GetRealColor());
    }

    [Fact]
    public void ABonusWhoseCardIsNotBoughtIsNeverOfferedAndALaterChoiceWaitsForItsTime()
    {
        var unbought = new WallCard { guid = "test-wall", points = 100 };
        var list = new ChoiceListProfile
        {
            items = [new ChoiceShieldProfile { card = unbought }, new ChoiceAddCrewProfile { minPassedTime = 60f }, new ChoiceMulProfile()],
        };
        // Two of the three drop out, the shield because its card costs points and is not bought,
        // the crew because it needs 60 s and the run time is 0. One choice is left, so the second
        // result is null.
        Assert.Equal(1, list.GetChoices(out var a, out var b));
        Assert.IsType<ChoiceMulProfile>(a);
        Assert.Null(b);
    }

    [Fact]
    public void AListWithNothingAvailableDrawsNothing()
    {
        var list = new ChoiceListProfile { items = [new ChoiceAddCrewProfile { minPassedTime = 1f }] };
        // With no choice available the count is 0 and both results are null, so a caller has to
        // look at the count before using them.
        Assert.Equal(0, list.GetBetterChoices(out var a, out var b));
        Assert.Null(a);
        Assert.Null(b);
    }

    [Fact]
    public void BetterChoicesDifferInTheirRealColourWhileTheListAllowsIt()
    {
        var gain = new ChoiceAddCrewProfile { minValue = 1, maxValue = 5 };
        var more = new ChoiceAddCrewProfile { minValue = 6, maxValue = 9 };
        var mul = new ChoiceMulProfile();
        var loss = new ChoiceAddCrewProfile { minValue = -3, maxValue = -1 };
        var list = new ChoiceListProfile { items = [gain, more, mul, loss] };
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(2, list.GetBetterChoices(out var a, out var b));
            Assert.NotEqual(a!.GetRealColor(), b!.GetRealColor());
            // The loss is the only red choice, so a pair of two colours has to contain it, in
            // either place.
            Assert.True(a == loss || b == loss);
        }
        // Only two of one colour: both come back anyway.
        var pair = new ChoiceListProfile { items = [gain, more] };
        Assert.Equal(2, pair.GetBetterChoices(out var c, out var d));
        // Compared as sets, because the order in which the two are returned is not fixed.
        Assert.Equal(new HashSet<ChoiceProfile> { gain, more }, new HashSet<ChoiceProfile> { c!, d! });
    }

    [Fact]
    public void WhenEveryChoiceCountsAsTheSameTheDrawStillReturnsTwo()
    {
        var card = new WallCard { points = 0 };
        // Cards of 0 points need no purchase, so all three are available, and all three count as
        // the same.
        var list = new ChoiceListProfile { items = [new ChoiceShieldProfile { card = card }, new ChoiceShieldProfile { card = card }, new ChoiceShieldProfile { card = card }] };
        Assert.Equal(2, list.GetChoices(out var a, out var b));
        // No differing pair exists, so the draw settles for two separate items of the list and
        // does not return one item twice.
        Assert.NotSame(a, b);
        Assert.True(a!.IsSame(b!));
    }

    [Fact]
    public void DifferentChoicesAreDrawnWhileTheListHasThem()
    {
        var one = new ChoiceAddCrewProfile { minValue = 2, maxValue = 2 };
        // Rolls 2 just like the first, so these two count as the same and each pair must include
        // the multiplier.
        var two = new ChoiceAddCrewProfile { minValue = 2, maxValue = 2 };
        var three = new ChoiceMulProfile();
        var list = new ChoiceListProfile { items = [one, two, three] };
        for (int i = 0; i < 100; i++)
        {
            list.GetChoices(out var a, out var b);
            Assert.False(a!.IsSame(b!));
        }
    }
}
