/*
 * Covers the leaderboard's plain calculations without a scene or network: run times, the absolute
 * value of a hash, player colours and retry waits.
 */
namespace Halvora.Tests.leaderboard;

public sealed class LeaderboardTests
{
    [Theory]
    [InlineData(59, "0:59")]
    [InlineData(125, "2:05")]
    [InlineData(3600, "60:00")]
    [InlineData(0, "0:00")]
    public void Times_read_minutes_and_two_digit_seconds(int seconds, string text)
        => Assert.Equal(text, UI.PlayerStatsUI.FormatTime(seconds));

    [Fact]
    public void The_smallest_hash_has_an_absolute_value_too()
    {
        // int.MinValue has no positive int counterpart and Math.Abs throws on it, so the result
        // has to be unsigned to hold 2^31.
        Assert.Equal(2147483648u, Leaderboard.AbsoluteOf(int.MinValue));
        Assert.Equal(5u, Leaderboard.AbsoluteOf(-5));
        Assert.Equal(int.MaxValue, (int)Leaderboard.AbsoluteOf(int.MaxValue));
        // 2^31 mod 256 is 0: hue 0, red.
        Assert.Equal(new Engine.Mathematics.Color(1f, 0f, 0f), Engine.Mathematics.Color.HSVToRGB(Leaderboard.AbsoluteOf(int.MinValue) % 256 / 256f, 1f, 1f));
    }

    [Fact]
    public void The_same_player_always_gets_the_same_colour_and_others_differ()
    {
        var colours = new HashSet<Engine.Mathematics.Color>();
        for (var i = 0; i < 50; i++)
        {
            var id = "player-" + i;
            Assert.Equal(Leaderboard.GetPlayerColor(id), Leaderboard.GetPlayerColor(id));
            colours.Add(Leaderboard.GetPlayerColor(id));
        }
        // Different ids may share a colour, so the test asks for more than 30 distinct ones among
        // 50 and not for all.
        Assert.True(colours.Count > 30);
    }

    [Fact]
    public void Retry_waits_grow_to_the_cap_with_jitter_and_start_over_after_a_success()
    {
        var backoff = new Backoff(1f, 10f, 12345);
        float[] full = [1, 2, 4, 8, 10, 10, 10];
        foreach (var f in full)
        {
            // Each wait falls in the upper half of its step. The step doubles from 1 to 8 and is
            // then held at 10 instead of 16.
            Assert.InRange(backoff.Next(), f * 0.5f, f);
        }
        backoff.Reset();
        Assert.InRange(backoff.Next(), 0.5f, 1f);
        // Resetting before each draw keeps the step at 1, so the differences come from jitter
        // alone. They also show that Reset does not restart the random sequence.
        var spread = Enumerable.Range(0, 20).Select(_ => { backoff.Reset(); return backoff.Next(); }).Distinct().Count();
        Assert.True(spread > 10);
    }
}
