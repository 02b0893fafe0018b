/*
 * Holds the game's real audio to limits on length, loudness, looping and export, and plays a song
 * through the mixer. The clips come from GameAudioFixture, whose static lazy value is synthesised
 * once and shared, so tests must only read them. Levels are measured by WavFile.Measure for whole
 * clips, by WindowRms for a stretch of one clip and by Rms for mixer output. The loudness and
 * length limits are properties of the sounds, so a change to a song or effect can fail a test here
 * with no code at fault.
 */
using Halvora.Engine.Audio;

namespace Halvora.Content.Tests.Audio;

public class GameAudioTests : IClassFixture<GameAudioFixture>
{
    private readonly GameAudioFixture _fixture;

    public GameAudioTests(GameAudioFixture fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void ThereAreAtLeastThreeDistinctSongsOfOneToTwoMinutes()
    {
        var songs = _fixture.Audio.Songs;

        Assert.True(songs.Count >= 3);
        Assert.Equal(songs.Count, songs.Select(s => s.Name).Distinct().Count());
        // Lengths must differ as well as names, which catches one song listed under two names.
        Assert.Equal(songs.Count, songs.Select(s => s.Samples).Distinct().Count());
        foreach (var song in songs)
        {
            Assert.InRange(song.Length, 60f, 120f);
            Assert.Equal(2, song.Channels);
            Assert.Equal(AudioMixer.SAMPLE_RATE, song.SampleRate);
        }
    }

    [Fact]
    public void SongsAreLoudThroughoutAndNeverClip()
    {
        foreach (var song in _fixture.Audio.Songs)
        {
            var (peak, rms) = WavFile.Measure(song);
            Assert.InRange(peak, 0.5f, 0.95f);
            Assert.True(rms > 0.08f, $"{song.Name}: RMS {rms}");
            // No stretch of two seconds anywhere falls silent or drops out.
            var window = 2 * song.SampleRate;
            // Windows do not overlap and a rest shorter than two seconds is skipped: a song of 61
            // s gets 30 windows, and its last second is covered by the seam test.
            for (var start = 0; start + window <= song.Samples; start += window)
            {
                Assert.True(WindowRms(song, start, window) > 0.03f, $"{song.Name} is almost silent at {start / (float)song.SampleRate:F0} s");
            }
        }
    }

    [Fact]
    public void SongsLoopWithoutAJumpAtTheSeam()
    {
        foreach (var song in _fixture.Audio.Songs)
        {
            // The song's own steps between neighbouring frames set the limit for the seam. Looking
            // at one pair in seven on the left channel can only find a step at or below the true
            // largest, so the shortcut makes the test stricter, not looser.
            var largestStep = 0f;
            for (var frame = 1; frame < song.Samples; frame += 7)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(song.GetSample(frame, 0) - song.GetSample(frame - 1, 0)));
            }
            for (var channel = 0; channel < 2; channel++)
            {
                // When looping, the last frame is followed by the first, so this is the step heard
                // at the wrap.
                var seam = MathF.Abs(song.GetSample(0, channel) - song.GetSample(song.Samples - 1, channel));
                Assert.True(seam <= largestStep, $"{song.Name}: jump of {seam} at the loop point");
            }
            // The loop's end still sounds, so the wrap is music, not a fade out and in.
            Assert.True(WindowRms(song, song.Samples - song.SampleRate, song.SampleRate) > 0.03f);
            Assert.True(WindowRms(song, 0, song.SampleRate) > 0.03f);
        }
    }

    [Fact]
    public void SoundEffectsAreShortMonoAndAudible()
    {
        var audio = _fixture.Audio;
        AudioClip[] expected =
        [
            audio.ButtonClick, audio.Negative, audio.Wasted, audio.PlayerShot, audio.EnemyShot, audio.Hit,
            audio.SmallExplosion, audio.LargeExplosion, audio.GateChoice,
        ];

        // Order counts too: a new effect must be added to this list at the same place as in
        // Effects.
        Assert.Equal(expected, audio.Effects);
        Assert.Equal(expected.Length, expected.Select(e => e.Name).Distinct().Count());
        foreach (var effect in expected)
        {
            var (peak, rms) = WavFile.Measure(effect);
            Assert.InRange(effect.Length, 0.03f, 3f);
            Assert.Equal(1, effect.Channels);
            Assert.InRange(peak, 0.3f, 0.95f);
            Assert.True(rms > 0.02f, $"{effect.Name}: RMS {rms}");
            // Every sound ends in silence, so a pooled source can stop at the clip's end without a click.
            Assert.True(MathF.Abs(effect.GetSample(effect.Samples - 1, 0)) < 0.001f, $"{effect.Name} ends abruptly");
        }
    }

    [Fact]
    public void QuickSoundsAreShorterThanTheDefeatAndBigExplosion()
    {
        var audio = _fixture.Audio;

        Assert.True(audio.PlayerShot.Length < 0.2f);
        Assert.True(audio.ButtonClick.Length < 0.15f);
        Assert.True(audio.SmallExplosion.Length < audio.LargeExplosion.Length);
        Assert.True(audio.Wasted.Length > 1f);
    }

    [Fact]
    public void SongsPlayThroughTheMusicGroupAndItsCutoff()
    {
        var mixer = GameMixer.Create();
        using var voice = new AudioVoice(mixer) { Clip = _fixture.Audio.Songs[0], Output = mixer.FindGroup(GameMixer.MUSIC) };
        voice.Play();
        // One second of stereo, two floats to a frame.
        var buffer = new float[AudioMixer.SAMPLE_RATE * 2];
        mixer.Render(buffer);
        var open = Rms(buffer);

        mixer.SetFloat(GameMixer.MUSIC_CUTOFF, 0f);
        // The same buffer is filled again, so a silent result also shows that Render overwrites
        // what was there.
        mixer.Render(buffer);

        Assert.True(open > 0.05f);
        // The first 1000 values, 500 stereo frames or about 10 ms, may still carry sound after the
        // cutoff drops; from there on the output must be exactly zero.
        Assert.Equal(0f, Rms(buffer[1000..]));
    }

    [Fact]
    public void ExportWritesEveryClipAsAWaveFile()
    {
        var directory = Path.Combine(Path.GetTempPath(), "halvora-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new StringWriter();
            Assert.Equal(0, Content.Audio.AudioExport.Run(directory, log));

            var files = Directory.GetFiles(directory, "*.wav");
            // Two clips whose names led to the same file name would overwrite each other and make
            // this count too low.
            Assert.Equal(_fixture.Audio.Songs.Count + _fixture.Audio.Effects.Count, files.Length);
            var song = _fixture.Audio.Songs[0];
            var bytes = File.ReadAllBytes(Path.Combine(directory, song.Name.Replace(' ', '_').ToLowerInvariant() + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // A 44-byte header, then 4 bytes a frame (two channels of 16 bits): 60 s at 48000 Hz
            // would give 11,520,044 bytes.
            Assert.Equal(44 + (song.Samples * 4), bytes.Length);
            // In a plain WAVE header the channel count is at byte 22 and the sample rate at byte
            // 24.
            Assert.Equal((short)2, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(48000, BitConverter.ToInt32(bytes, 24));
            Assert.Contains("peak", log.ToString());
        }
        finally
        {
            Directory.Delete(directory, true);
        }
    }

    /// <summary>
    /// Measures the left or only channel, so it serves mono and stereo clips alike; start + frames
    /// must not pass the clip's Samples.
    /// </summary>
    private static float WindowRms(AudioClip clip, int start, int frames)
    {
        double sum = 0;
        for (var frame = start; frame < start + frames; frame++)
        {
            var value = clip.GetSample(frame, 0);
            sum += value * value;
        }
        return (float)Math.Sqrt(sum / frames);
    }

    private static float Rms(float[] buffer)
    {
        // Summed as double, because adding tens of thousands of small squares in float would lose
        // precision.
        double sum = 0;
        foreach (var value in buffer)
        {
            sum += value * (double)value;
        }
        return (float)Math.Sqrt(sum / buffer.Length);
    }
}
