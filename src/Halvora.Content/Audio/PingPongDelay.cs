namespace Halvora.Content.Audio;

/// <summary>A tempo delay whose echoes alternate between the channels and darken as they repeat.</summary>
internal sealed class PingPongDelay
{
    private readonly int _frames;
    private readonly float _feedback;

    public PingPongDelay(double seconds, float feedback)
    {
        _frames = Math.Max(1, (int)(seconds * Dsp.RATE));
        _feedback = feedback;
    }

    /// <summary>Replaces the send signal by its echoes.</summary>
    public void Process(float[] left, float[] right)
    {
        var lineLeft = new float[_frames];
        var lineRight = new float[_frames];
        var toneLeft = 0f;
        var toneRight = 0f;
        var index = 0;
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
            index = index + 1 == _frames ? 0 : index + 1;
        }
    }
}
