using Halvora.Engine.Input;

namespace Halvora.Engine.Tests.Keyboard;

/// <summary>
/// Quick taps that all fall between two polls of the window come out one a frame, in order, so that a slow
/// frame does not turn "left, enter" into a move alone; the same key twice is seen going down twice.
/// </summary>
public sealed class KeyTapsTests
{
    private const int LEFT = 263;
    private const int DOWN = 264;
    private const int ENTER = 257;

    // Each row: the taps of one poll, then what the following frames hand out ("-" for a frame without a tap).
    [Theory]
    [InlineData(new[] { LEFT }, "L -")]
    [InlineData(new[] { DOWN, DOWN, LEFT, ENTER }, "D - D L E -")]
    [InlineData(new[] { LEFT, ENTER }, "L E -")]
    [InlineData(new[] { ENTER, ENTER, ENTER }, "E - E - E -")]
    public void TapsOfOnePollComeOutOneAFrameInOrder(int[] taps, string frames)
    {
        var keys = new KeyTaps();
        foreach (var k in taps)
        {
            keys.Add(k);
        }

        var seen = string.Join(" ", frames.Split(' ').Select(_ => Name(keys.Next())));
        Assert.Equal(frames, seen);
        Assert.Equal(0, keys.Waiting);
    }

    [Fact]
    public void TapsOfLaterPollsQueueBehindTheOnesStillWaiting()
    {
        var keys = new KeyTaps();
        keys.Add(DOWN);
        keys.Add(LEFT);
        Assert.Equal(DOWN, keys.Next());
        keys.Add(ENTER);
        Assert.Equal(LEFT, keys.Next());
        Assert.Equal(ENTER, keys.Next());
        Assert.Equal(0, keys.Next());
    }

    [Fact]
    public void MoreTapsThanItKeepsDropTheLatestAndLosingTheKeyboardForgetsThem()
    {
        var keys = new KeyTaps();
        for (var i = 0; i < KeyTaps.CAPACITY + 5; i++)
        {
            keys.Add(i % 2 == 0 ? LEFT : DOWN);
        }

        Assert.Equal(KeyTaps.CAPACITY, keys.Waiting);
        Assert.Equal(LEFT, keys.Next());
        keys.Clear();
        Assert.Equal(0, keys.Waiting);
        Assert.Equal(0, keys.Next());
        // After the reset the same key comes out at once again.
        keys.Add(LEFT);
        Assert.Equal(LEFT, keys.Next());
    }

    private static string Name(int key) => key switch
    {
        0 => "-",
        LEFT => "L",
        DOWN => "D",
        ENTER => "E",
        _ => key.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
