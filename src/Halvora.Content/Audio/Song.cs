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

    /// <summary>
    /// The song as a clip. Segments of a few bars render in waves of at most <paramref name="parallelism"/>
    /// at once (−1: as many as there are cores). Once a wave is done, everything before the next wave's
    /// start is final: the echo and the hall run over that piece and its sends are let go. Only the dry mix
    /// is held for the whole song, since the master's level depends on all of it.
    /// </summary>
    public AudioClip Render(int parallelism = -1)
    {
        var loop = (int)Math.Round(Seconds * Dsp.RATE);
        var total = loop + (int)(TAIL_SECONDS * Dsp.RATE);
        var mixLeft = new float[total];
        var mixRight = new float[total];
        var segments = (Bars + SEGMENT_BARS - 1) / SEGMENT_BARS;
        var wave = parallelism > 0 ? parallelism : Environment.ProcessorCount;
        // Sends from the first frame that is not final yet: delay left, right, hall left, right.
        var sends = new float[4][];
        var window = 0;
        for (var first = 0; first < segments; first += wave)
        {
            var last = Math.Min(segments, first + wave) - 1;
            window = Math.Max(window, Origin(last) + SegmentFrames(last, total) - Origin(first));
        }
        for (var b = 0; b < sends.Length; b++)
        {
            sends[b] = new float[window];
        }
        // Each segment of a wave has its own scratch: the track's signal and the longest note's.
        var scratch = new float[Math.Min(wave, segments)][][];
        var segmentFrames = SegmentFrames(0, total);
        var noteFrames = Math.Min(segmentFrames, LongestNoteFrames());
        for (var w = 0; w < scratch.Length; w++)
        {
            scratch[w] = [new float[segmentFrames], new float[segmentFrames], new float[noteFrames], new float[noteFrames]];
        }
        var delay = new PingPongDelay(Delay.Beats * SecondsPerBeat, Delay.Feedback);
        var hall = new Reverb(Hall.Size, Hall.Damp);
        var sync = new object();
        for (var first = 0; first < segments; first += wave)
        {
            var count = Math.Min(wave, segments - first);
            var windowStart = Origin(first);
            // Each note is rendered by the segment it starts in.
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = wave }, w =>
            {
                var segment = first + w;
                var from = segment * SegmentSeconds;
                var origin = Origin(segment);
                var frames = SegmentFrames(segment, total);
                var left = scratch[w][0].AsSpan(0, frames);
                var right = scratch[w][1].AsSpan(0, frames);
                foreach (var track in _tracks)
                {
                    left.Clear();
                    right.Clear();
                    track.Render(left, right, from, from + SegmentSeconds, scratch[w][2], scratch[w][3]);
                    if (track.Duck > 0f)
                    {
                        ApplyDuck(left, right, track.Duck, from);
                    }
                    var at = origin - windowStart;
                    lock (sync)
                    {
                        Accumulate(mixLeft.AsSpan(origin), left, 1f);
                        Accumulate(mixRight.AsSpan(origin), right, 1f);
                        Accumulate(sends[0].AsSpan(at), left, track.DelaySend);
                        Accumulate(sends[1].AsSpan(at), right, track.DelaySend);
                        Accumulate(sends[2].AsSpan(at), left, track.ReverbSend);
                        Accumulate(sends[3].AsSpan(at), right, track.ReverbSend);
                    }
                }
            });
            var final = first + count < segments ? Origin(first + count) : total;
            MixEffects(delay, hall, sends, final - windowStart, mixLeft.AsSpan(windowStart), mixRight.AsSpan(windowStart));
        }
        // The sends and scratch are done with: collected before the master's output is made, the memory
        // a song takes peaks while it renders, not on top of that.
        scratch = null;
        sends = null;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
        return Master(Name, mixLeft, mixRight, loop);
    }

    /// <summary>Frames of the longest note with its release.</summary>
    private int LongestNoteFrames()
    {
        var longest = 1;
        foreach (var track in _tracks)
        {
            foreach (var note in track.Notes)
            {
                longest = Math.Max(longest, (int)((note.Gate + track.Instrument.Release) * Dsp.RATE));
            }
        }
        return longest;
    }

    private double SegmentSeconds => SEGMENT_BARS * 4 * SecondsPerBeat;

    private int Origin(int segment) => (int)Math.Round(segment * SegmentSeconds * Dsp.RATE);

    private int SegmentFrames(int segment, int total) => Math.Min(total - Origin(segment), (int)((SegmentSeconds + OVERHANG_SECONDS) * Dsp.RATE));

    /// <summary>
    /// Runs the echo and the hall over the first <paramref name="frames"/> of the sends, mixes them in and
    /// moves the rest of the sends to the front.
    /// </summary>
    private void MixEffects(PingPongDelay delay, Reverb hall, float[][] sends, int frames, Span<float> mixLeft, Span<float> mixRight)
    {
        delay.Process(sends[0].AsSpan(0, frames), sends[1].AsSpan(0, frames));
        Accumulate(sends[2], sends[0].AsSpan(0, frames), 0.3f);
        Accumulate(sends[3], sends[1].AsSpan(0, frames), 0.3f);
        hall.Process(sends[2], sends[3], 0, frames);
        Accumulate(mixLeft, sends[0].AsSpan(0, frames), 1f);
        Accumulate(mixRight, sends[1].AsSpan(0, frames), 1f);
        Accumulate(mixLeft, sends[2].AsSpan(0, frames), Hall.Level);
        Accumulate(mixRight, sends[3].AsSpan(0, frames), Hall.Level);
        foreach (var send in sends)
        {
            Array.Copy(send, frames, send, 0, send.Length - frames);
            Array.Clear(send, send.Length - frames, frames);
        }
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
        var outPeak = 1e-6f;
        for (var i = 0; i < loop; i++)
        {
            var l = MathF.Tanh(left[i] * drive);
            var r = MathF.Tanh(right[i] * drive);
            left[i] = l;
            right[i] = r;
            outPeak = MathF.Max(outPeak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }
        return AudioClip.FromStereo(name, left.AsSpan(0, loop), right.AsSpan(0, loop), PEAK / outPeak, Dsp.RATE);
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

    private static void Accumulate(Span<float> target, ReadOnlySpan<float> source, float gain)
    {
        if (gain == 0f)
        {
            return;
        }
        var count = Math.Min(source.Length, target.Length);
        for (var i = 0; i < count; i++)
        {
            target[i] += source[i] * gain;
        }
    }

    /// <summary>Ducks a buffer that begins at a time under every kick, also those of the loop's end that wrap onto its start.</summary>
    private void ApplyDuck(Span<float> left, Span<float> right, float depth, double origin)
    {
        var loop = Seconds;
        foreach (var kick in _kicks)
        {
            DuckAt(left, right, depth, kick - origin);
            DuckAt(left, right, depth, kick - loop - origin);
        }
    }

    private static void DuckAt(Span<float> left, Span<float> right, float depth, double time)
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
