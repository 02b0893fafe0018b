using Halvora.Content.Audio;

namespace Halvora.Content.Tests.Audio;

/// <summary>Songs are rendered in waves of segments with the echo and hall run piece by piece.</summary>
public sealed class SongRenderTests
{
    private static float[] Signal(int frames, int seed)
    {
        var random = new Random(seed);
        var signal = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            // Bursts and silence, so that the tails of the lines matter at the piece boundaries.
            signal[i] = (i / 3000) % 3 == 0 ? (float)((random.NextDouble() * 2) - 1) : 0f;
        }
        return signal;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(4_801)]
    [InlineData(50_000)]
    public void EchoAndHallFedInPiecesEqualFedAtOnce(int piece)
    {
        const int frames = 60_000;
        float[] wholeLeft = Signal(frames, 1), wholeRight = Signal(frames, 2);
        float[] partLeft = [.. wholeLeft], partRight = [.. wholeRight];
        float[] hallLeft = [.. wholeLeft], hallRight = [.. wholeRight];
        float[] hallPartLeft = [.. wholeLeft], hallPartRight = [.. wholeRight];

        new PingPongDelay(0.05, 0.5f).Process(wholeLeft, wholeRight);
        new Reverb(0.9f, 0.5f).Process(hallLeft, hallRight, 0, frames);
        var delay = new PingPongDelay(0.05, 0.5f);
        var hall = new Reverb(0.9f, 0.5f);
        for (var at = 0; at < frames; at += piece)
        {
            var count = Math.Min(piece, frames - at);
            delay.Process(partLeft.AsSpan(at, count), partRight.AsSpan(at, count));
            hall.Process(hallPartLeft, hallPartRight, at, count);
        }

        Assert.Equal(wholeLeft, partLeft);
        Assert.Equal(wholeRight, partRight);
        Assert.Equal(hallLeft, hallPartLeft);
        Assert.Equal(hallRight, hallPartRight);
    }

    private static Song SmallSong()
    {
        // Nine bars: waves of two or four segments end on a short wave; the pad's release and the
        // sends reach across every segment boundary.
        var song = new Song("Test", 150, 9) { Delay = (0.75, 0.5f), Hall = (0.9f, 0.5f, 1f) };
        var pad = song.AddTrack(new WarmPad(), 0.5f, -0.2f, 0.3f, 0.6f, 0.3f);
        var pluck = song.AddTrack(new Pluck(), 0.4f, 0.3f, 0.5f, 0.2f);
        for (var bar = 0; bar < song.Bars; bar++)
        {
            pad.Add(bar * 4, 3.9, 48 + (bar % 3));
            song.Kick(bar * 4);
            for (var step = 0; step < 8; step++)
            {
                pluck.Add((bar * 4) + (step * 0.5), 0.4, 60 + step);
            }
        }
        return song;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(-1)]
    public void AWaveOfAnySizeRendersTheSameSongAsOneSegmentAtATime(int parallelism)
    {
        var single = SmallSong().Render(1).Pcm.ToArray();
        var waves = SmallSong().Render(parallelism).Pcm.ToArray();

        Assert.Equal(single.Length, waves.Length);
        // Only the order in which overlapping segments are summed may differ: a step of the last bit at most.
        var worst = single.Zip(waves, (a, b) => Math.Abs(a - b)).Max();
        Assert.True(worst <= 1, $"samples differ by up to {worst}");
        Assert.Contains(single, s => Math.Abs((int)s) > 8000);
    }
}
