/*
 * Computes each effect sample by sample from oscillators, noise, filters and exponential decays.
 * The public methods take a zeroed array from Buffer, fill it and pass it to Finish, which levels
 * it and wraps it as a clip; the two explosions share one routine with different settings. No
 * state is kept between calls, and the noise seeds are fixed, so a call repeats the same samples.
 * Since Finish scales to a given peak, the gains inside a method only set the balance between its
 * layers, and the last argument sets the loudness.
 */
using Halvora.Engine.Audio;

namespace Halvora.Content.Audio;

/// <summary>The game's sound effects, synthesised as mono clips (positional ones pan in the mixer).</summary>
internal static class SoundEffects
{
    /// <summary>A soft, bright tick for buttons and toggles.</summary>
    public static AudioClip ButtonClick()
    {
        var data = Buffer(0.07f);
        var noise = new Noise(11);
        var filter = new Svf();
        filter.Tune(5000f, 1.5f);
        var phase = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            var t = i * Dsp.DT;
            // The pitch drops from 2300 Hz towards 1400 with a time constant of 8 ms, which gives
            // the tick its snap.
            phase = Dsp.Advance(phase, (1400f + (900f * MathF.Exp(-t / 0.008f))) * Dsp.DT);
            var tone = Dsp.Sine(phase) * MathF.Exp(-t / 0.018f);
            var tick = filter.Process(noise.Next()) * MathF.Exp(-t / 0.002f);
            data[i] = (tone * 0.8f) + (tick * 0.6f);
        }
        return Finish("Button Click", data, 0.5f);
    }

    /// <summary>Two falling square tones: not allowed.</summary>
    public static AudioClip Negative()
    {
        var data = Buffer(0.32f);
        var filter = new Svf();
        filter.Tune(2500f, 0.7f);
        var phase = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            var t = i * Dsp.DT;
            var second = t >= 0.12f;
            // Time restarts with the second tone, so the 4 ms attack and the decay run again for
            // it.
            var local = second ? t - 0.12f : t;
            var frequency = second ? 196f : 247f;
            var dt = frequency * Dsp.DT;
            var envelope = MathF.Min(1f, local / 0.004f) * MathF.Exp(-local / (second ? 0.09f : 0.05f));
            data[i] = filter.Process(Dsp.Pulse(phase, dt, 0.5f)) * envelope;
            // One phase serves both tones, so the waveform carries on without a jump when the
            // frequency changes at 0.12 s.
            phase = Dsp.Advance(phase, dt);
        }
        return Finish("Negative", data, 0.5f);
    }

    /// <summary>The fleet is lost: a detuned chord sliding down into a low boom and dark noise.</summary>
    public static AudioClip Wasted()
    {
        var data = Buffer(2.6f);
        var noise = new Noise(23);
        var filter = new Svf();
        var hiss = new Svf();
        float[] phases = [0f, 0.3f, 0.6f, 0.1f];
        // Two stacked minor thirds, plus a copy of the lowest note 12 cents sharp that beats
        // slowly against it.
        float[] notes = [Dsp.MidiToHz(64), Dsp.MidiToHz(67), Dsp.MidiToHz(70), Dsp.MidiToHz(64.12f)];
        var boom = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            var t = i * Dsp.DT;
            // The pitch falls two octaves over 1.6 s, slowly at first.
            var fall = MathF.Pow(2f, -2f * MathF.Pow(MathF.Min(t / 1.6f, 1f), 1.6f));
            var sum = 0f;
            for (var v = 0; v < phases.Length; v++)
            {
                var dt = notes[v] * fall * Dsp.DT;
                sum += Dsp.Saw(phases[v], dt);
                phases[v] = Dsp.Advance(phases[v], dt);
            }
            if ((i & 15) == 0)
            {
                filter.Tune(300f + (4000f * MathF.Exp(-t / 0.5f)), 1.8f);
                hiss.Tune(200f + (3000f * MathF.Exp(-t / 0.3f)), 0.8f);
            }
            var chord = filter.Process(sum * 0.3f) * MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / 1.1f);
            var boomStart = t - 0.9f;
            var low = 0f;
            // The boom's phase stands still until 0.9 s, so it starts from zero, then falls from
            // 108 Hz towards 38.
            if (boomStart > 0f)
            {
                boom = Dsp.Advance(boom, (38f + (70f * MathF.Exp(-boomStart / 0.08f))) * Dsp.DT);
                low = Dsp.Saturate(Dsp.Sine(boom) * 2f) * MathF.Exp(-boomStart / 0.55f) * MathF.Min(1f, boomStart / 0.003f);
            }
            // The absolute value makes the noise swell up to 0.95 s and fade after it, wrapping
            // the start of the boom.
            var rumble = hiss.Process(noise.Next()) * 0.35f * MathF.Exp(-MathF.Abs(t - 0.95f) / 0.4f);
            data[i] = (chord * 0.9f) + (low * 0.9f) + rumble;
        }
        return Finish("Wasted", data, 0.8f);
    }

    /// <summary>The fleet's shot: a short, light laser chirp (it plays many times a second).</summary>
    public static AudioClip PlayerShot()
    {
        var data = Buffer(0.11f);
        var filter = new Svf();
        filter.Tune(6000f, 0.7f);
        float a = 0f, b = 0.5f;
        for (var i = 0; i < data.Length; i++)
        {
            var t = i * Dsp.DT;
            // Falls from 2220 Hz towards 520 with a time constant of 25 ms; the sine below follows
            // at 1.5 times this, a fifth higher.
            var frequency = 520f + (1700f * MathF.Exp(-t / 0.025f));
            a = Dsp.Advance(a, frequency * Dsp.DT);
            b = Dsp.Advance(b, frequency * 1.5f * Dsp.DT);
            var raw = (Dsp.Pulse(a, frequency * Dsp.DT, 0.3f) * 0.6f) + (Dsp.Sine(b) * 0.4f);
            data[i] = filter.Process(raw) * MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.035f);
        }
        return Finish("Player Shot", data, 0.45f);
    }

    /// <summary>Enemy ships and turrets: a lower, harsher zap with a growl of FM.</summary>
    public static AudioClip EnemyShot()
    {
        var data = Buffer(0.22f);
        var filter = new Svf();
        float carrier = 0f, modulator = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            var t = i * Dsp.DT;
            var frequency = 150f + (800f * MathF.Exp(-t / 0.05f));
            modulator = Dsp.Advance(modulator, frequency * 0.5f * Dsp.DT);
            carrier = Dsp.Advance(carrier, frequency * Dsp.DT);
            // The saw and the modulated sine share the carrier phase and stay aligned. The
            // modulator runs at half the frequency, which adds partials an octave below and makes
            // the growl. Phases count cycles, hence the factor 2 pi for MathF.Sin.
            var raw = Dsp.Saw(carrier, frequency * Dsp.DT) + (0.8f * MathF.Sin((2f * MathF.PI * carrier) + (3f * Dsp.Sine(modulator))));
            if ((i & 15) == 0)
            {
                filter.Tune(900f + (4000f * MathF.Exp(-t / 0.04f)), 2.2f);
            }
            data[i] = Dsp.Saturate(filter.Process(raw) * 1.5f) * MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.07f);
        }
        return Finish("Enemy Shot", data, 0.6f);
    }

    /// <summary>A projectile striking armour: a metallic knock over a noise burst.</summary>
    public static AudioClip Hit()
    {
        var data = Buffer(0.16f);
        var noise = new Noise(37);
        var filter = new Svf();
        filter.Tune(2200f, 1.2f);
        float a = 0f, b = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            var t = i * Dsp.DT;
            a = Dsp.Advance(a, 620f * Dsp.DT);
            // 1490 Hz is no whole multiple of 620, so the two sines ring like metal and not like
            // one note.
            b = Dsp.Advance(b, 1490f * Dsp.DT);
            var ring = ((Dsp.Sine(a) * 0.6f) + (Dsp.Sine(b) * 0.4f)) * MathF.Exp(-t / 0.03f);
            filter.Process(noise.Next());
            var burst = (filter.Band + (0.5f * filter.High)) * MathF.Exp(-t / 0.02f);
            // The phase is computed straight from the time here and reaches about 14 cycles by the
            // end, so this relies on Dsp.Sine taking values beyond 1.
            var thump = Dsp.Sine(t * (90f + (120f * MathF.Exp(-t / 0.01f)))) * MathF.Exp(-t / 0.04f);
            data[i] = (ring * 0.5f) + burst + (thump * 0.6f);
        }
        return Finish("Hit", data, 0.6f);
    }

    /// <summary>A small ship or turret bursting.</summary>
    public static AudioClip SmallExplosion() => Explosion("Small Explosion", 0.8f, 1f, 0.75f, 41);

    /// <summary>A big ship or tower going up: deeper, longer, with crackle.</summary>
    public static AudioClip LargeExplosion() => Explosion("Large Explosion", 2.2f, 0.55f, 1f, 43);

    /// <summary>A gate's choice taken: a bright rising chime.</summary>
    public static AudioClip GateChoice()
    {
        var data = Buffer(0.9f);
        float[] notes = [Dsp.MidiToHz(72), Dsp.MidiToHz(76), Dsp.MidiToHz(79), Dsp.MidiToHz(84)];
        var carriers = new float[notes.Length];
        var modulators = new float[notes.Length];
        for (var i = 0; i < data.Length; i++)
        {
            var t = i * Dsp.DT;
            var sum = 0f;
            for (var n = 0; n < notes.Length; n++)
            {
                // The notes enter 55 ms apart, at 0, 0.055, 0.11 and 0.165 s; before its entry a
                // note is skipped and its phases stay at zero.
                var local = t - (n * 0.055f);
                if (local < 0f)
                {
                    continue;
                }
                carriers[n] = Dsp.Advance(carriers[n], notes[n] * Dsp.DT);
                modulators[n] = Dsp.Advance(modulators[n], notes[n] * 2f * Dsp.DT);
                // The modulation depth fades faster than the loudness, so a note strikes bright
                // and rings on as a purer tone.
                var bright = 1.4f * MathF.Exp(-local / 0.12f);
                var envelope = MathF.Min(1f, local / 0.003f) * MathF.Exp(-local / (n == notes.Length - 1 ? 0.35f : 0.18f));
                sum += MathF.Sin((2f * MathF.PI * carriers[n]) + (bright * Dsp.Sine(modulators[n]))) * envelope;
            }
            data[i] = sum * 0.5f;
        }
        return Finish("Gate Choice", data, 0.55f);
    }

    /// <summary>
    /// Layers a filtered roar, a falling boom and random crackle. The length also sets the decay,
    /// brightness widens the roar's filter sweep, and weight scales the boom and the crackle
    /// against the roar.
    /// </summary>
    private static AudioClip Explosion(string name, float seconds, float brightness, float weight, int seed)
    {
        var data = Buffer(seconds);
        var noise = new Noise(seed);
        var body = new Svf();
        var crackleFilter = new Svf();
        crackleFilter.Tune(3000f, 0.8f);
        var boom = 0f;
        // The roar falls to about 4 percent by the end whatever the length: the time constant is
        // 0.24 s for 0.8 s and 0.66 s for 2.2 s.
        var decay = seconds * 0.3f;
        var brown = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            var t = i * Dsp.DT;
            if ((i & 15) == 0)
            {
                body.Tune(120f + (3500f * brightness * MathF.Exp(-t / (decay * 0.6f))), 1.1f);
            }
            // A leaky running sum of the noise favours its low frequencies; the factor below 1
            // keeps it from drifting away.
            brown = (brown * 0.985f) + (noise.Next() * 0.15f);
            var roar = body.Process((noise.Next() * 0.6f) + brown) * MathF.Exp(-t / decay);
            boom = Dsp.Advance(boom, (32f + (90f * MathF.Exp(-t / 0.06f))) * Dsp.DT);
            var low = Dsp.Saturate(Dsp.Sine(boom) * 2.5f) * MathF.Exp(-t / (decay * 0.8f)) * weight;
            // Sparse crackle: rare impulses, thinning out as the fire dies.
            var spark = noise.NextUnit() < 0.004f * MathF.Exp(-t / decay) ? noise.Next() * 3f : 0f;
            // The filter runs on the zeros between sparks too, which lets each impulse ring out.
            var crackle = crackleFilter.Process(spark) * weight;
            var onset = MathF.Min(1f, t / 0.002f);
            data[i] = ((roar * 1.2f) + (low * 0.9f) + (crackle * 0.5f)) * onset;
        }
        return Finish(name, data, 0.85f);
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Dsp.RATE)];

    /// <summary>Levels a sound to a peak and fades its last milliseconds to silence.</summary>
    private static AudioClip Finish(string name, float[] data, float peak)
    {
        // The floor keeps a silent buffer from dividing by zero.
        var max = 1e-6f;
        foreach (var sample in data)
        {
            max = MathF.Max(max, MathF.Abs(sample));
        }
        // RATE / 200 frames are 5 ms; a shorter sound fades over its whole length.
        var fade = Math.Min(data.Length, Dsp.RATE / 200);
        for (var i = 0; i < data.Length; i++)
        {
            var tail = data.Length - 1 - i;
            // The last sample has tail 0 and becomes exactly zero, so the clip ends without a
            // click. The peak is measured before this fade, so a maximum inside it ends up lower
            // than asked.
            data[i] *= peak / max * (tail < fade ? tail / (float)fade : 1f);
        }
        return AudioClip.FromPcm(name, data, 1, Dsp.RATE);
    }
}
