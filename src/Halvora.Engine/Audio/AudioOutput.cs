using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Halvora.Engine.Diagnostics;
using Raylib_cs;

namespace Halvora.Engine.Audio;

/// <summary>
/// Plays a mixer on the sound device through a raylib audio stream. The device's own thread pulls
/// each buffer from the mixer when it needs it, so a slow frame on the main thread never starves
/// the device. Without a device the game runs silently.
/// </summary>
internal static class AudioOutput
{
    // About 21 ms per buffer: short enough for snappy effects, long enough for slow machines.
    private const int BUFFER_FRAMES = 1024;

    private static AudioMixer? _mixer;
    private static AudioStream _stream;
    private static bool _deviceOpened;
    private static bool _unavailable;
    private static int _failures;

    /// <summary>True while a device plays the mixer.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>Times the mixer threw on the device thread (the buffer was silenced instead).</summary>
    public static int Failures => Volatile.Read(ref _failures);

    /// <summary>Opens the default device and starts playing the mixer (or switches to another mixer); false, logged once, without a device.</summary>
    public static unsafe bool Open(AudioMixer mixer)
    {
        if (IsOpen)
        {
            Volatile.Write(ref _mixer, mixer);
            return true;
        }
        if (_unavailable)
        {
            return false;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            // Asked once: a machine without a device stays silent rather than retrying every call.
            _unavailable = true;
            Log.Warning("Audio: no sound device is available; the game runs silently.");
            return false;
        }
        _deviceOpened = true;
        Volatile.Write(ref _mixer, mixer);
        Raylib.SetAudioStreamBufferSizeDefault(BUFFER_FRAMES);
        _stream = Raylib.LoadAudioStream(AudioMixer.SAMPLE_RATE, 32, AudioMixer.CHANNELS);
        Raylib.SetAudioStreamCallback(_stream, &Feed);
        Raylib.PlayAudioStream(_stream);
        IsOpen = true;
        return true;
    }

    /// <summary>
    /// Closes the device, waiting at most <paramref name="timeout"/>: a sound server that went away while
    /// the game ran can leave the device's thread stuck, and quitting must not hang on it.
    /// </summary>
    public static bool CloseWithin(TimeSpan timeout)
    {
        if (!IsOpen && !_deviceOpened)
        {
            return true;
        }
        var closer = new Thread(Close) { IsBackground = true, Name = "Audio close" };
        closer.Start();
        if (closer.Join(timeout))
        {
            return true;
        }
        Log.Warning("Audio: the sound device did not close in time; leaving it to the system.");
        return false;
    }

    /// <summary>Stops the stream and closes the device.</summary>
    public static void Close()
    {
        if (IsOpen)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            IsOpen = false;
        }
        if (_deviceOpened)
        {
            Raylib.CloseAudioDevice();
            _deviceOpened = false;
        }
        Volatile.Write(ref _mixer, null);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Feed(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioMixer.CHANNELS);
        try
        {
            var mixer = Volatile.Read(ref _mixer);
            if (mixer == null)
            {
                output.Clear();
                return;
            }
            mixer.Render(output);
        }
        catch (Exception)
        {
            // An exception must not cross into native code: silence the buffer and count it.
            output.Clear();
            Interlocked.Increment(ref _failures);
        }
    }
}
