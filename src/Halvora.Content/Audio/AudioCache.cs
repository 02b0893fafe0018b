using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Halvora.Engine.Audio;
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Platform;

namespace Halvora.Content.Audio;

/// <summary>
/// Keeps the synthesised clips in one file, so that later starts load them instead of synthesising again.
/// The file names what the sounds are made from (<see cref="SoundRecipe"/>): a build that changes
/// nothing about them reuses it; a changed recipe, a damaged or a foreign file is ignored and made anew.
/// Loading or making the sounds happens in the background; made ones are saved once all are done,
/// after which the memory the synthesis took is given back.
/// </summary>
public static class AudioCache
{
    private const uint MAGIC = 0x41564C48; // "HLVA"
    private const int VERSION = 2;

    /// <summary>
    /// The set at once with silent clips, filled on a background thread from <paramref name="path"/> if it
    /// was made from today's recipe, otherwise synthesised and saved there; the title needs none of them.
    /// </summary>
    public static GameAudio LoadOrBuild(string path)
    {
        var audio = GameAudio.CreatePending();
        audio.Completion = Task.Factory.StartNew(() =>
        {
            var key = SoundRecipe.Key;
            if (TryLoad(path, key, out var clips) && audio.TryFill(clips))
            {
                return;
            }
            audio.Synthesize();
            Save(path, audio, key);
            // Synthesis needs far more memory than its results: hand the rest back to the system.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).ContinueWith(t =>
        {
            if (t.IsFaulted)
            {
                Log.Error("Sounds not made: " + t.Exception!.GetBaseException().Message);
            }
        }, TaskScheduler.Default);
        return audio;
    }

    private static void Save(string path, GameAudio audio, Guid key)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.Write(path, stream => Write(stream, audio.All, key));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Audio cache not written ({e.Message}); the sounds are made again at the next start.");
        }
    }

    /// <summary>Writes the file's content to <paramref name="stream"/>, clip by clip, without a copy of the whole.</summary>
    internal static void Write(Stream stream, IReadOnlyList<AudioClip> clips, Guid key)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(MAGIC);
        w.Write(VERSION);
        w.Write(key.ToByteArray());
        w.Write(clips.Count);
        foreach (var clip in clips)
        {
            w.Write(clip.Name);
            w.Write(clip.Channels);
            w.Write(clip.SampleRate);
            w.Write(clip.Pcm.Length);
            w.Write(MemoryMarshal.AsBytes(clip.Pcm));
        }
        w.Flush();
    }

    internal static bool TryLoad(string path, Guid key, out List<AudioClip> clips)
    {
        clips = [];
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }
            using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
            if (r.ReadUInt32() != MAGIC || r.ReadInt32() != VERSION || new Guid(r.ReadBytes(16)) != key)
            {
                return false;
            }
            int count = r.ReadInt32();
            if (count is < 0 or > 1000)
            {
                return false;
            }
            long remaining = r.BaseStream.Length;
            for (int i = 0; i < count; i++)
            {
                string name = r.ReadString();
                int channels = r.ReadInt32();
                int rate = r.ReadInt32();
                int length = r.ReadInt32();
                if (channels is < 1 or > 2 || rate <= 0 || length < 0 || (long)length * 2 > remaining)
                {
                    return false;
                }
                if (length % channels != 0)
                {
                    return false;
                }
                // Straight from the file into the clip's own array.
                var pcm = new short[length];
                r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(pcm.AsSpan()));
                if (!BitConverter.IsLittleEndian)
                {
                    BinaryPrimitives.ReverseEndianness(pcm, pcm);
                }
                clips.Add(AudioClip.Adopt(name, pcm, channels, rate));
            }
            return r.BaseStream.Position == r.BaseStream.Length;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
