namespace Korvine.Client.Look;

public enum Wave { Sine, Triangle, Square, Saw }

/// <summary>An attack, a hold and an exponential-ish release, in seconds; levels from 0 to 1.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: near-instant attack, then a decay to silence.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0, 0.01f);

    /// <summary>The level at time t of a note held for <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0) return 0;
        float level;
        if (t < Attack) level = t / Math.Max(Attack, 1e-5f);
        else
        {
            var d = t - Attack;
            // A curved fall from 1 to the sustain level.
            level = Sustain + (1 - Sustain) * MathF.Exp(-5f * d / Math.Max(Decay, 1e-5f));
        }
        var hold = Math.Max(length - Release, 0);
        if (t > hold) level *= Math.Max(0, 1 - (t - hold) / Math.Max(Release, 1e-5f));
        return level;
    }
}

/// <summary>
/// A small offline synthesizer: oscillators, noise, envelopes and one-pole filters written into a mono buffer of
/// float samples. Every sound of the game is made with it.
/// </summary>
public sealed class SoundBuilder
{
    public const int SampleRate = 48000;

    readonly float[] buffer;
    uint noiseState;

    public SoundBuilder(float seconds, uint seed = 1)
    {
        buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
        noiseState = seed == 0 ? 1u : seed;
    }

    public float Length => buffer.Length / (float)SampleRate;

    public static float Note(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>A tone from <paramref name="start"/> for <paramref name="length"/> s, gliding to <paramref name="toFreq"/>.</summary>
    public SoundBuilder Tone(float start, float length, float freq, Wave wave, Envelope env, float gain,
        float? toFreq = null, float vibrato = 0, float brightness = 1)
    {
        var from = Index(start);
        var count = Math.Min((int)(length * SampleRate), buffer.Length - from);
        double phase = 0;
        float low = 0;
        // Brightness is a one-pole low-pass on the oscillator: 1 leaves it open.
        var a = brightness >= 1 ? 1f : 1 - MathF.Exp(-2 * MathF.PI * (200 + brightness * 8000) / SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var f = toFreq is { } end ? freq * MathF.Pow(end / freq, t / length) : freq;
            if (vibrato > 0) f *= 1 + vibrato * MathF.Sin(2 * MathF.PI * 5.5f * t);
            phase += f / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var s = wave switch
            {
                Wave.Sine => MathF.Sin(2 * MathF.PI * p),
                Wave.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
                Wave.Square => p < 0.5f ? 0.8f : -0.8f,
                _ => 2 * p - 1,
            };
            low += a * (s - low);
            buffer[from + i] += low * env.At(t, length) * gain;
        }
        return this;
    }

    /// <summary>A bell-like note: a sine with two inharmonic partials that fade faster.</summary>
    public SoundBuilder Bell(float start, float length, float freq, float gain)
    {
        Tone(start, length, freq, Wave.Sine, Envelope.Pluck(length * 0.9f), gain);
        Tone(start, length * 0.6f, freq * 2.76f, Wave.Sine, Envelope.Pluck(length * 0.4f), gain * 0.35f);
        Tone(start, length * 0.3f, freq * 5.4f, Wave.Sine, Envelope.Pluck(length * 0.15f), gain * 0.12f);
        return this;
    }

    /// <summary>Noise through a band of one-pole filters: low values of <paramref name="lowCut"/> keep the rumble.</summary>
    public SoundBuilder Noise(float start, float length, Envelope env, float gain, float lowCut = 20, float highCut = 12000)
    {
        var from = Index(start);
        var count = Math.Min((int)(length * SampleRate), buffer.Length - from);
        var aLow = 1 - MathF.Exp(-2 * MathF.PI * highCut / SampleRate);
        var aHigh = 1 - MathF.Exp(-2 * MathF.PI * lowCut / SampleRate);
        float lp = 0, hpBase = 0;
        for (var i = 0; i < count; i++)
        {
            var n = NextNoise();
            lp += aLow * (n - lp);
            hpBase += aHigh * (lp - hpBase);
            var s = lp - hpBase;
            buffer[from + i] += s * env.At(i / (float)SampleRate, length) * gain;
        }
        return this;
    }

    /// <summary>A random number from the builder's own seeded generator, so a sound is the same on every run.</summary>
    public float Random() => (NextNoise() + 1) / 2;

    float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2 - 1;
    }

    /// <summary>Fades both ends over a few milliseconds, so a loop or a cut never clicks.</summary>
    public SoundBuilder Edges(float seconds = 0.004f)
    {
        var n = Math.Min((int)(seconds * SampleRate), buffer.Length / 2);
        for (var i = 0; i < n; i++)
        {
            var g = i / (float)n;
            buffer[i] *= g;
            buffer[^(i + 1)] *= g;
        }
        return this;
    }

    /// <summary>
    /// Scales to a peak level; a soft curve keeps stacked voices from clipping. The samples are shaped where they
    /// lie and handed over, so the builder is done with: a second array the length of the music would only be a
    /// passing peak of megabytes.
    /// </summary>
    public float[] Build(float peak = 0.8f)
    {
        if (built) throw new InvalidOperationException("the sound is already built");
        built = true;
        var max = 0f;
        foreach (var s in buffer) max = Math.Max(max, Math.Abs(s));
        var k = max > 0 ? peak / max : 0;
        for (var i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * k * 1.2f) / MathF.Tanh(1.2f);
        return buffer;
    }

    bool built;

    int Index(float time) => Math.Clamp((int)(time * SampleRate), 0, buffer.Length - 1);
}
