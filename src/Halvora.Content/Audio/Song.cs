using Halvora.Engine.Audio;

namespace Halvora.Content.Audio;

/// <summary>
/// A song as tracks of notes on a beat grid, rendered to a stereo clip that loops seamlessly: the
/// echoes and releases that run past the loop point are folded back onto its start.
/// </summary>
internal sealed class Song
{
    private const float TAIL_SECONDS = 4f;
    private const float PEAK = 0.89f;
    private const int SEGMENT_BARS = 2;
    private const float OVERHANG_SECONDS = 7f;

    private readonly List<Track> _tracks = [];
    private readonly List<double> _kicks = [];

    public Song(string name, double bpm, int bars)
    {
        Name = name;
        Bpm = bpm;
        Bars = bars;
    }

    public string Name { get; }

    public double Bpm { get; }

    public int Bars { get; }

    public double SecondsPerBeat => 60.0 / Bpm;

    public double Seconds => Bars * 4 * SecondsPerBeat;

    /// <summary>Echo time in beats and the share of each echo carried into the next.</summary>
    public (double Beats, float Feedback) Delay { get; init; } = (0.75, 0.4f);

    public (float Size, float Damp, float Level) Hall { get; init; } = (0.8f, 0.5f, 1f);

    public Track AddTrack(Instrument instrument, float gain, float pan = 0f, float delay = 0f, float reverb = 0f, float duck = 0f)
    {
        var track = new Track(instrument, SecondsPerBeat, gain, pan) { DelaySend = delay, ReverbSend = reverb, Duck = duck };
        _tracks.Add(track);
        return track;
    }

    /// <summary>Marks a beat where the kick lands, for the tracks that duck under it.</summary>
    public void Kick(double beat) => _kicks.Add(beat * SecondsPerBeat);

    /// <summary>The song as a clip; at most <paramref name="parallelism"/> segments render at once (−1: as many as there are cores).</summary>
    public AudioClip Render(int parallelism = -1)
    {
        var loop = (int)Math.Round(Seconds * Dsp.RATE);
        var total = loop + (int)(TAIL_SECONDS * Dsp.RATE);
        var mixLeft = new float[total];
        var mixRight = new float[total];
        var delayLeft = new float[total];
        var delayRight = new float[total];
        var hallLeft = new float[total];
        var hallRight = new float[total];
        var segments = (Bars + SEGMENT_BARS - 1) / SEGMENT_BARS;
        var segmentSeconds = SEGMENT_BARS * 4 * SecondsPerBeat;
        var sync = new object();
        // Segments of a few bars render in parallel; each note is rendered by the segment it starts in.
        Parallel.For(0, segments, new ParallelOptions { MaxDegreeOfParallelism = parallelism }, segment =>
        {
            var from = segment * segmentSeconds;
            var origin = (int)Math.Round(from * Dsp.RATE);
            var frames = Math.Min(total - origin, (int)((segmentSeconds + OVERHANG_SECONDS) * Dsp.RATE));
            var buses = new float[6][];
            for (var b = 0; b < buses.Length; b++)
            {
                buses[b] = new float[frames];
            }
            var left = new float[frames];
            var right = new float[frames];
            foreach (var track in _tracks)
            {
                Array.Clear(left);
                Array.Clear(right);
                track.Render(left, right, from, from + segmentSeconds);
                if (track.Duck > 0f)
                {
                    ApplyDuck(left, right, track.Duck, from);
                }
                Accumulate(buses[0], left, 1f, 0);
                Accumulate(buses[1], right, 1f, 0);
                Accumulate(buses[2], left, track.DelaySend, 0);
                Accumulate(buses[3], right, track.DelaySend, 0);
                Accumulate(buses[4], left, track.ReverbSend, 0);
                Accumulate(buses[5], right, track.ReverbSend, 0);
            }
            lock (sync)
            {
                Accumulate(mixLeft, buses[0], 1f, origin);
                Accumulate(mixRight, buses[1], 1f, origin);
                Accumulate(delayLeft, buses[2], 1f, origin);
                Accumulate(delayRight, buses[3], 1f, origin);
                Accumulate(hallLeft, buses[4], 1f, origin);
                Accumulate(hallRight, buses[5], 1f, origin);
            }
        });
        new PingPongDelay(Delay.Beats * SecondsPerBeat, Delay.Feedback).Process(delayLeft, delayRight);
        Accumulate(hallLeft, delayLeft, 0.3f, 0);
        Accumulate(hallRight, delayRight, 0.3f, 0);
        new Reverb(Hall.Size, Hall.Damp).Process(hallLeft, hallRight);
        Accumulate(mixLeft, delayLeft, 1f, 0);
        Accumulate(mixRight, delayRight, 1f, 0);
        Accumulate(mixLeft, hallLeft, Hall.Level, 0);
        Accumulate(mixRight, hallRight, Hall.Level, 0);
        return Master(Name, mixLeft, mixRight, loop);
    }

    /// <summary>Folds the tail onto the start, tames the peaks and levels the song to just under full scale.</summary>
    internal static AudioClip Master(string name, float[] left, float[] right, int loop)
    {
        for (var i = loop; i < left.Length; i++)
        {
            left[i - loop] += left[i];
            right[i - loop] += right[i];
        }
        // Soft-knee limiting: drive so that all but the rarest peaks stay below the knee, then level.
        var drive = 1.3f / LoudLevel(left, right, loop);
        var pcm = new float[loop * 2];
        var outPeak = 1e-6f;
        for (var i = 0; i < loop; i++)
        {
            var l = MathF.Tanh(left[i] * drive);
            var r = MathF.Tanh(right[i] * drive);
            pcm[2 * i] = l;
            pcm[(2 * i) + 1] = r;
            outPeak = MathF.Max(outPeak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }
        var level = PEAK / outPeak;
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] *= level;
        }
        return AudioClip.FromPcm(name, pcm, 2, Dsp.RATE);
    }

    /// <summary>The level that only one sample in two thousand exceeds.</summary>
    private static float LoudLevel(float[] left, float[] right, int frames)
    {
        var probe = new float[(frames / 8) + 1];
        for (var i = 0; i < probe.Length; i++)
        {
            var frame = Math.Min(frames - 1, i * 8);
            probe[i] = MathF.Max(MathF.Abs(left[frame]), MathF.Abs(right[frame]));
        }
        Array.Sort(probe);
        return MathF.Max(1e-6f, probe[(int)(probe.Length * 0.9995f)]);
    }

    private static void Accumulate(float[] target, float[] source, float gain, int offset)
    {
        if (gain == 0f)
        {
            return;
        }
        var count = Math.Min(source.Length, target.Length - offset);
        for (var i = 0; i < count; i++)
        {
            target[offset + i] += source[i] * gain;
        }
    }

    /// <summary>Ducks a buffer that begins at a time under every kick, also those of the loop's end that wrap onto its start.</summary>
    private void ApplyDuck(float[] left, float[] right, float depth, double origin)
    {
        var loop = Seconds;
        foreach (var kick in _kicks)
        {
            DuckAt(left, right, depth, kick - origin);
            DuckAt(left, right, depth, kick - loop - origin);
        }
    }

    private static void DuckAt(float[] left, float[] right, float depth, double time)
    {
        var start = (int)(time * Dsp.RATE);
        var length = (int)(0.25 * Dsp.RATE);
        for (var i = Math.Max(0, -start); i < length && start + i < left.Length; i++)
        {
            var t = i / (float)Dsp.RATE;
            var gain = 1f - (depth * MathF.Exp(-t / 0.09f) * MathF.Min(1f, t / 0.004f + 0.6f));
            left[start + i] *= gain;
            right[start + i] *= gain;
        }
    }
}
