/*
 * Checks the audio cache from both ends: clips written by AudioCache.Write must load unchanged, a
 * wrong key or damaged bytes must be refused, and a valid file must fill a pending GameAudio set.
 * Clip and Serialize build small files in memory, which the tests save in a temporary folder.
 * xUnit makes a new instance for each test, so each has a folder of its own, which Dispose
 * deletes.
 */
using Halvora.Content.Audio;
using Halvora.Engine.Audio;

namespace Halvora.Content.Tests.Audio;

public sealed class AudioCacheTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvora-audio-cache-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static byte[] Serialize(IReadOnlyList<AudioClip> clips, Guid key)
    {
        using var stream = new MemoryStream();
        AudioCache.Write(stream, clips, key);
        return stream.ToArray();
    }

    private static AudioClip Clip(string name, int channels, params short[] pcm) => AudioClip.FromPcm(name, pcm, channels, 48000);

    [Fact]
    public void ClipsComeBackSampleForSample()
    {
        var key = Guid.NewGuid();
        var path = Path.Combine(_folder, "a.bin");
        // Two channels share one interleaved array, so "Song" is two frames; 32767 and -32768
        // catch a sign or range error.
        File.WriteAllBytes(path, Serialize([Clip("Song", 2, 1, -2, 32767, -32768), Clip("Beep", 1, 7)], key));
        Assert.True(AudioCache.TryLoad(path, key, out var clips));
        Assert.Equal(["Song", "Beep"], clips.Select(c => c.Name));
        Assert.Equal(new short[] { 1, -2, 32767, -32768 }, clips[0].Pcm.ToArray());
        Assert.Equal(2, clips[0].Channels);
        Assert.Equal(1, clips[1].Samples);
    }

    [Fact]
    public void AnotherBuildsOrADamagedFileIsNotUsed()
    {
        var key = Guid.NewGuid();
        var path = Path.Combine(_folder, "a.bin");
        var bytes = Serialize([Clip("Song", 2, 1, 2, 3, 4)], key);
        File.WriteAllBytes(path, bytes);
        Assert.False(AudioCache.TryLoad(path, Guid.NewGuid(), out _));
        // The key matches here, so only the three missing bytes can cause the refusal.
        File.WriteAllBytes(path, bytes[..^3]);
        Assert.False(AudioCache.TryLoad(path, key, out _));
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.False(AudioCache.TryLoad(path, key, out _));
        Assert.False(AudioCache.TryLoad(Path.Combine(_folder, "missing.bin"), key, out _));
    }

    [Fact]
    public async Task ACacheOfTodaysRecipeFillsTheSetInTheBackground()
    {
        var path = Path.Combine(_folder, "audio.bin");
        // The file needs one clip for each slot of the set, so the count comes from a pending set.
        var names = Enumerable.Range(0, GameAudio.CreatePending().All.Count).Select(i => "Clip " + i).ToArray();
        // Each clip's first sample is its index, so a clip in the wrong slot shows up: slot 3 must
        // hold 3, 5.
        File.WriteAllBytes(path, Serialize([.. names.Select((n, i) => Clip(n, 1, (short)i, 5))], SoundRecipe.Key));

        var audio = AudioCache.LoadOrBuild(path);
        await audio.Completion.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.All(audio.All, c => Assert.True(c.IsReady));
        Assert.Equal(names, audio.All.Select(c => c.Name));
        Assert.Equal(new short[] { 3, 5 }, audio.All[3].Pcm.ToArray());
    }
}
