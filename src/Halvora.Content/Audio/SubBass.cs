/*
 * Synthesizes one bass note by driving a sine into saturation and shaping it with an envelope,
 * adding the same signal to both channels so that the note sits in the centre.
 */
namespace Halvora.Content.Audio;

/// <summary>A round sine bass with a touch of drive, felt more than heard.</summary>
internal sealed class SubBass : Instrument
{
    public override float Release => 0.12f;

    public override void Render(Span<float> left, Span<float> right, float frequency, float velocity, float gate, int seed)
    {
        var amp = new Envelope(0.004f, 0.6f, 0.8f, Release);
        var phase = 0f;
        var dt = frequency * Dsp.DT;
        var gateFrames = (int)(gate * Dsp.RATE);
        for (var i = 0; i < left.Length; i++)
        {
            // If the buffer ends before the gate does, the release never starts.
            if (i == gateFrames)
            {
                amp.Release();
            }
            var value = Dsp.Saturate(Dsp.Sine(phase) * 2.2f) * amp.Next() * velocity;
            phase = Dsp.Advance(phase, dt);
            left[i] += value;
            right[i] += value;
        }
    }
}
