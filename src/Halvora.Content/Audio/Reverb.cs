namespace Halvora.Content.Audio;

/// <summary>
/// A stereo hall: parallel damped combs into series all-passes per channel, slightly offset for width.
/// It keeps its lines between calls, so a long signal can be fed in consecutive pieces with the same
/// result as at once.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] _combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] _allPasses = [556, 441, 341, 225];
    private const int SPREAD = 23;

    private readonly float _feedback;
    private readonly float _damp;
    private readonly Channel _left;
    private readonly Channel _right;

    /// <summary>Room size 0 to 1 (longer tails), damping 0 to 1 (darker tails).</summary>
    public Reverb(float size, float damp)
    {
        _feedback = 0.7f + (0.28f * size);
        _damp = damp * 0.4f;
        _left = new Channel(0);
        _right = new Channel(SPREAD);
    }

    /// <summary>Replaces the next piece of the send signal by its wet reverberation.</summary>
    public void Process(float[] left, float[] right, int start, int count)
    {
        Parallel.Invoke(() => Process(_left, left.AsSpan(start, count)), () => Process(_right, right.AsSpan(start, count)));
    }

    private void Process(Channel channel, Span<float> signal)
    {
        var combs = channel.Combs;
        var combIndex = channel.CombIndex;
        var combStore = channel.CombStore;
        var passes = channel.Passes;
        var passIndex = channel.PassIndex;
        for (var i = 0; i < signal.Length; i++)
        {
            var input = signal[i] * 0.015f;
            var output = 0f;
            for (var c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                var read = line[combIndex[c]];
                combStore[c] = (read * (1f - _damp)) + (combStore[c] * _damp);
                line[combIndex[c]] = input + (combStore[c] * _feedback);
                combIndex[c] = combIndex[c] + 1 == line.Length ? 0 : combIndex[c] + 1;
                output += read;
            }
            for (var a = 0; a < passes.Length; a++)
            {
                var line = passes[a];
                var read = line[passIndex[a]];
                line[passIndex[a]] = output + (read * 0.5f);
                output = read - output;
                passIndex[a] = passIndex[a] + 1 == line.Length ? 0 : passIndex[a] + 1;
            }
            signal[i] = output;
        }
    }

    /// <summary>One channel's lines and where each stands.</summary>
    private sealed class Channel
    {
        public Channel(int spread)
        {
            var scale = Dsp.RATE / 44100f;
            Combs = new float[_combs.Length][];
            for (var c = 0; c < Combs.Length; c++)
            {
                Combs[c] = new float[(int)((_combs[c] + spread) * scale)];
            }
            Passes = new float[_allPasses.Length][];
            for (var a = 0; a < Passes.Length; a++)
            {
                Passes[a] = new float[(int)((_allPasses[a] + spread) * scale)];
            }
            CombIndex = new int[Combs.Length];
            CombStore = new float[Combs.Length];
            PassIndex = new int[Passes.Length];
        }

        public float[][] Combs { get; }

        public int[] CombIndex { get; }

        public float[] CombStore { get; }

        public float[][] Passes { get; }

        public int[] PassIndex { get; }
    }
}
