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

    public AudioClip Render()
    {
        var loop = (int)Math.Round(Seconds * Dsp.RATE);
        var total = loop + (int)(TAIL_SECONDS * Dsp.RATE);
        var lefts = new float[_tracks.Count][];
        var rights = new float[_tracks.Count][];
        Parallel.For(0, _tracks.Count, t =>
        {
            lefts[t] = new float[total];
            rights[t] = new float[total];
            _tracks[t].Render(lefts[t], rights[t]);
            if (_tracks[t].Duck > 0f)
            {
                ApplyDuck(lefts[t], rights[t], _tracks[t].Duck);
            }
        });
        var mixLeft = new float[total];
        var mixRight = new float[total];
        var delayLeft = new float[total];
        var delayRight = new float[total];
        var hallLeft = new float[total];
        var hallRight = new float[total];
        for (var t = 0; t < _tracks.Count; t++)
        {
            var track = _tracks[t];
            Accumulate(mixLeft, lefts[t], 1f);
            Accumulate(mixRight, rights[t], 1f);
            Accumulate(delayLeft, lefts[t], track.DelaySend);
            Accumulate(delayRight, rights[t], track.DelaySend);
            Accumulate(hallLeft, lefts[t], track.ReverbSend);
            Accumulate(hallRight, rights[t], track.ReverbSend);
        }
        new PingPongDelay(Delay.Beats * SecondsPerBeat, Delay.Feedback).Process(delayLeft, delayRight);
        Accumulate(hallLeft, delayLeft, 0.3f);
        Accumulate(hallRight, delayRight, 0.3f);
        new Reverb(Hall.Size, Hall.Damp).Process(hallLeft, hallRight);
        Accumulate(mixLeft, delayLeft, 1f);
        Accumulate(mixRight, delayRight, 1f);
        Accumulate(mixLeft, hallLeft, Hall.Level);
        Accumulate(mixRight, hallRight, Hall.Level);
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
        var peak = 1e-6f;
        for (var i = 0; i < loop; i++)
        {
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        }
        // Soft-knee limiting: drive so the loudest moments saturate a little, then level.
        var drive = 1.6f / peak;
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

    private static void Accumulate(float[] target, float[] source, float gain)
    {
        if (gain == 0f)
        {
            return;
        }
        for (var i = 0; i < target.Length; i++)
        {
            target[i] += source[i] * gain;
        }
    }

    private void ApplyDuck(float[] left, float[] right, float depth)
    {
        var loop = Seconds;
        foreach (var kick in _kicks)
        {
            // Each kick ducks for a moment; kicks near the loop's end also duck its start.
            DuckAt(left, right, depth, kick);
            DuckAt(left, right, depth, kick - loop);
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
