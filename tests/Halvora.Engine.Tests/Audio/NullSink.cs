/*
 * Runs the PulseAudio command-line tools to set up a silent output device and record what is
 * played into it. The constructor starts a server or uses the running one, makes the null sink the
 * default and launches a recorder whose output a background task copies into memory. StopRecording
 * ends the recorder and converts the bytes, and Dispose also kills the server if this instance
 * started it.
 */
using System.Diagnostics;

namespace Halvora.Engine.Tests.Audio;

/// <summary>
/// A PulseAudio sound server with a null sink, so raylib finds a real device on a machine without
/// a sound card, and a recorder on the sink's monitor that captures what reaches it.
/// </summary>
internal sealed class NullSink : IDisposable
{
    /// <summary>
    /// Set only when this instance launched the server, so that Dispose leaves a server that was
    /// already running alone.
    /// </summary>
    private readonly bool _startedServer;
    private readonly Process _recorder;
    private readonly MemoryStream _recording = new();
    private readonly Task _copy;

    public NullSink()
    {
        // Any nonzero result counts as no running server, including the -1 that Run gives when the
        // program cannot be started.
        if (Run("pulseaudio", "--check") != 0)
        {
            var started = Run("pulseaudio",
                "-n --daemonize=yes --exit-idle-time=-1 --load=\"module-null-sink sink_name=null\" --load=module-native-protocol-unix");
            Assert.True(started == 0, "pulseaudio could not start; bash .ci/run installs it");
            _startedServer = true;
        }
        else if (Run("pactl", "list short sinks", "null") != 0)
        {
            Assert.Equal(0, Run("pactl", "load-module module-null-sink sink_name=null"));
        }
        Assert.Equal(0, Run("pactl", "set-default-sink null"));
        _recorder = Process.Start(new ProcessStartInfo("parec", "-d null.monitor --raw --format=s16le --rate=48000 --channels=2")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        _copy = _recorder.StandardOutput.BaseStream.CopyToAsync(_recording);
    }

    /// <summary>Stops recording and returns what the sink received, as interleaved stereo in [-1, 1].</summary>
    public float[] StopRecording()
    {
        if (!_recorder.HasExited)
        {
            _recorder.Kill();
        }
        _recorder.WaitForExit();
        // The copy ends once the killed recorder's pipe closes. Waiting for it before reading the
        // stream keeps the last bytes and avoids reading during a write.
        _copy.GetAwaiter().GetResult();
        var bytes = _recording.ToArray();
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // Dividing by 32768 maps -32768 to exactly -1, while 32767 stays just below 1.
            samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        }
        return samples;
    }

    public void Dispose()
    {
        if (!_recorder.HasExited)
        {
            _recorder.Kill();
            _recorder.WaitForExit();
        }
        _recorder.Dispose();
        if (_startedServer)
        {
            Run("pulseaudio", "--kill");
        }
    }

    /// <summary>
    /// Returns the tool's exit code, 1 if the required text is missing from its output, or -1 if it
    /// cannot be started.
    /// </summary>
    private static int Run(string file, string arguments, string? mustContain = null)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(file, arguments)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (mustContain != null && !output.Contains(mustContain, StringComparison.Ordinal))
            {
                return 1;
            }
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
