/*
 * Checks the engine's random numbers, which come from one static state: InitState restarts the
 * sequence, and later draws advance it. Tests that loop over draws seed first, so a run repeats
 * exactly. The alias is needed because System has a Random too, and the plain name would be
 * ambiguous.
 */
using Halvora.Engine.Mathematics;
using Random = Halvora.Engine.Mathematics.Random;

namespace Halvora.Engine.Tests.Mathematics;

public sealed class RandomTests
{
    [Fact]
    public void SameSeedGivesSameSequence()
    {
        Random.InitState(42);
        var a = Enumerable.Range(0, 10).Select(_ => Random.Range(0, 1000)).ToArray();
        Random.InitState(42);
        var b = Enumerable.Range(0, 10).Select(_ => Random.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
        Random.InitState(43);
        Assert.NotEqual(a, Enumerable.Range(0, 10).Select(_ => Random.Range(0, 1000)).ToArray());
    }

    [Fact]
    public void IntegerRangeExcludesMaxAndCoversTheRest()
    {
        Random.InitState(1);
        var seen = new HashSet<int>();
        // With four possible values, 2000 draws leave practically no chance of missing one.
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(Random.Range(3, 7));
        }
        Assert.Equal([3, 4, 5, 6], seen.Order());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(-3, -3)]
    public void EqualEndsYieldThatValue(int a, int b)
    {
        // The integer range excludes its maximum, so equal ends would leave nothing to draw; the
        // shared end is returned instead.
        Assert.Equal(a, Random.Range(a, b));
        Assert.Equal((float)a, Random.Range((float)a, b));
    }

    [Fact]
    public void FloatRangeStaysInsideBothEnds()
    {
        Random.InitState(7);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(Random.Range(-2f, 3f), -2f, 3f);
            Assert.InRange(Random.Value, 0f, 1f);
        }
    }

    [Fact]
    public void SpherePointsAreInsideOrOnTheSurface()
    {
        Random.InitState(3);
        for (int i = 0; i < 500; i++)
        {
            Assert.True(Random.InsideUnitSphere.Length() <= 1.00001f);
            Assert.Equal(1f, Random.OnUnitSphere.Length(), 3);
        }
    }
}
