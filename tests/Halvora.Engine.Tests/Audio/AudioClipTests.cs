/*
 * Checks two ways a clip gets its samples: a pending clip filled later from a finished one, and a
 * clip that adopts the caller's array.
 */
using Halvora.Engine.Audio;

namespace Halvora.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void PendingClipIsSilentUntilFilledOnce()
    {
        var clip = AudioClip.Pending("Song");
        Assert.False(clip.IsReady);
        Assert.Equal(0, clip.Samples);

        var made = AudioClip.FromPcm("Neon Drive", new short[] { 1, 2, 3, 4, 5, 6 }, 2, 44100);
        clip.Fill(made);

        Assert.True(clip.IsReady);
        Assert.Equal("Neon Drive", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        // Samples counts per channel: six values over two channels make three.
        Assert.Equal(3, clip.Samples);
        Assert.Equal(new short[] { 1, 2, 3, 4, 5, 6 }, clip.Pcm.ToArray());
        Assert.Throws<InvalidOperationException>(() => clip.Fill(made));
    }

    [Fact]
    public void AdoptKeepsTheArrayAndChecksItsShape()
    {
        var pcm = new short[] { 7, 8, 9, 10 };
        var clip = AudioClip.Adopt("Beep", pcm, 2, 48000);
        // Writing to the array after adoption shows that the clip shares it instead of copying.
        pcm[0] = 99;
        Assert.Equal(99, clip.Pcm[0]);
        // Three values cannot be split evenly over two channels.
        Assert.Throws<ArgumentException>(() => AudioClip.Adopt("Odd", new short[3], 2, 48000));
    }
}
