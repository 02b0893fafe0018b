using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Halvora.Engine.Audio;
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Platform;

namespace Halvora.Content.Audio;

/// <summary>
/// Keeps the synthesised clips in one file, so that later starts load them instead of synthesising again.
/// The file names the build of the content that made it; any other build, a damaged or a foreign file is
/// ignored and made anew.
/// </summary>
public static class AudioCache
{
    private const uint MAGIC = 0x41564C48; // "HLVA"
    private const int VERSION = 1;

    /// <summary>The clips from <paramref name="path"/> if it was made by this build; otherwise synthesised and saved there.</summary>
    public static GameAudio LoadOrBuild(string path)
    {
        var key = typeof(AudioCache).Assembly.ManifestModule.ModuleVersionId;
        if (TryLoad(path, key, out var clips) && GameAudio.TryFromClips(clips, out var cached))
        {
            return cached;
        }
        var built = GameAudio.Build();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.Write(path, Serialize(built.All, key));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Audio cache not written ({e.Message}); the sounds are made again at the next start.");
        }
        return built;
    }

    internal static byte[] Serialize(IReadOnlyList<AudioClip> clips, Guid key)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8);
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
        return stream.ToArray();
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
                var bytes = r.ReadBytes(length * 2);
                if (bytes.Length != length * 2)
                {
                    return false;
                }
                var pcm = new short[length];
                for (int k = 0; k < length; k++)
                {
                    pcm[k] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(2 * k));
                }
                clips.Add(AudioClip.FromPcm(name, pcm, channels, rate));
            }
            return r.BaseStream.Position == r.BaseStream.Length;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
