namespace Halvora.Content.Audio;

/// <summary>
/// A tempo delay whose echoes alternate between the channels and darken as they repeat. It keeps its
/// lines between calls, so a long signal can be fed in consecutive pieces with the same result as at once.
/// </summary>
internal sealed class PingPongDelay
{
    private readonly float _feedback;
    private readonly float[] _lineLeft;
    private readonly float[] _lineRight;
    private float _toneLeft;
    private float _toneRight;
    private int _index;

    public PingPongDelay(double seconds, float feedback)
    {
        var frames = Math.Max(1, (int)(seconds * Dsp.RATE));
        _lineLeft = new float[frames];
        _lineRight = new float[frames];
        _feedback = feedback;
    }

    /// <summary>Replaces the next piece of the send signal by its echoes.</summary>
    public void Process(Span<float> left, Span<float> right)
    {
        var lineLeft = _lineLeft;
        var lineRight = _lineRight;
        var toneLeft = _toneLeft;
        var toneRight = _toneRight;
        var index = _index;
        for (var i = 0; i < left.Length; i++)
        {
            var echoLeft = lineLeft[index];
            var echoRight = lineRight[index];
            toneLeft += (echoLeft - toneLeft) * 0.35f;
            toneRight += (echoRight - toneRight) * 0.35f;
            // The mono input enters on the left; each repeat crosses to the other side.
            lineLeft[index] = ((left[i] + right[i]) * 0.5f) + (toneRight * _feedback);
            lineRight[index] = toneLeft * _feedback;
            left[i] = echoLeft;
            right[i] = echoRight;
            index = index + 1 == lineLeft.Length ? 0 : index + 1;
        }
        _toneLeft = toneLeft;
        _toneRight = toneRight;
        _index = index;
    }
}
