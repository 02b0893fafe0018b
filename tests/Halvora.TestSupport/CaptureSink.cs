using System.Diagnostics;
using System.Globalization;

namespace Halvora.TestSupport;

/// <summary>
/// A null sink of the sound server made for one test, with a recorder on its monitor, so a test hears
/// exactly what its own stream played. The server's default sink is never changed: a game process is
/// pointed at the sink by name (<see cref="Route"/>), this process's own stream is moved onto it
/// (<see cref="MoveStreamsOf"/>). Disposing stops the recorder and removes the sink.
/// </summary>
public sealed class CaptureSink : IDisposable
{
    private static int _count;
    private readonly Process _recorder;
    private readonly MemoryStream _recording = new();
    private readonly Task _copy;
    private readonly string _module;
    private readonly bool _startedServer;
    private bool _disposed;

    public CaptureSink()
    {
        if (Run("pactl", "info") != 0)
        {
            // No server (a plain "dotnet test"): one of our own for this sink, stopped again on dispose.
            if (Run("pulseaudio", "-n --daemonize=yes --exit-idle-time=-1 --load=module-native-protocol-unix") != 0 || Run("pactl", "info") != 0)
            {
                throw new InvalidOperationException("no sound server is reachable and pulseaudio could not start; bash .ci/run installs it");
            }
            _startedServer = true;
        }
        Name = string.Create(CultureInfo.InvariantCulture, $"halvora_capture_{Environment.ProcessId}_{Interlocked.Increment(ref _count)}");
        if (Run("pactl", $"load-module module-null-sink sink_name={Name}", out var module) != 0)
        {
            throw new InvalidOperationException("the sound server refused a null sink: " + module);
        }
        _module = module.Trim();
        _recorder = Process.Start(new ProcessStartInfo("parec", $"-d {Name}.monitor --raw --format=s16le --rate=48000 --channels=2")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        _copy = _recorder.StandardOutput.BaseStream.CopyToAsync(_recording);
    }

    /// <summary>The sink's name on the server.</summary>
    public string Name { get; }

    /// <summary>The server's default sink, as "pactl get-default-sink" reports it.</summary>
    public static string DefaultSink() => Run("pactl", "get-default-sink", out var name) == 0 ? name.Trim() : "";

    /// <summary>Makes a game process started with <paramref name="psi"/> play into this sink.</summary>
    public void Route(ProcessStartInfo psi) => psi.Environment["PULSE_SINK"] = Name;

    /// <summary>Moves the playback streams of process <paramref name="pid"/> onto this sink; waits up to <paramref name="timeout"/> for one to appear.</summary>
    public bool MoveStreamsOf(int pid, TimeSpan timeout)
    {
        var deadline = Stopwatch.StartNew();
        var marker = string.Create(CultureInfo.InvariantCulture, $"application.process.id = \"{pid}\"");
        while (deadline.Elapsed < timeout)
        {
            Run("pactl", "list sink-inputs", out var listing);
            var moved = false;
            foreach (var block in listing.Split("Sink Input #", StringSplitOptions.RemoveEmptyEntries))
            {
                if (block.Contains(marker, StringComparison.Ordinal))
                {
                    var id = block[..block.IndexOf('\n', StringComparison.Ordinal)].Trim();
                    moved |= Run("pactl", $"move-sink-input {id} {Name}") == 0;
                }
            }
            if (moved)
            {
                return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Seconds of stereo sound recorded so far (read while the recorder writes: a close estimate).</summary>
    public double RecordedSeconds => _recording.Length / (48000.0 * 4);

    /// <summary>Stops recording and returns what the sink received, as interleaved stereo in [-1, 1].</summary>
    public float[] StopRecording()
    {
        if (!_recorder.HasExited)
        {
            _recorder.Kill();
        }
        _recorder.WaitForExit();
        _copy.GetAwaiter().GetResult();
        var bytes = _recording.ToArray();
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        }
        return samples;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!_recorder.HasExited)
        {
            _recorder.Kill();
            _recorder.WaitForExit();
        }
        _recorder.Dispose();
        Run("pactl", $"unload-module {_module}");
        if (_startedServer)
        {
            Run("pulseaudio", "--kill");
        }
    }

    private static int Run(string file, string arguments) => Run(file, arguments, out _);

    private static int Run(string file, string arguments, out string output)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(file, arguments)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            output = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output = e.Message;
            return -1;
        }
    }
}
