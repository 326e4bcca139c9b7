namespace Korvine.Engine;

/// <summary>A sound: float samples from -1 to 1, channels interleaved.</summary>
public sealed class AudioClip
{
    readonly float[] data;

    public string name { get; }
    /// <summary>Samples per channel.</summary>
    public int samples { get; }
    public int channels { get; }
    /// <summary>Samples per second per channel.</summary>
    public int frequency { get; }
    /// <summary>Seconds.</summary>
    public float length => (float)samples / frequency;

    AudioClip(string name, int samples, int channels, int frequency, float[]? shared = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        data = shared ?? new float[samples * channels];
    }

    /// <summary>A silent clip of a length, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) =>
        new(name, lengthSamples, channels, frequency);

    /// <summary>A clip holding a copy of interleaved samples.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels < 1 || interleaved.Length % channels != 0)
            throw new ArgumentException("the sample count must be a whole number of frames", nameof(interleaved));
        var clip = new AudioClip(name, interleaved.Length / channels, channels, frequency);
        interleaved.CopyTo(clip.data);
        return clip;
    }

    /// <summary>
    /// A clip that plays the caller's samples without a copy: for sounds made once and kept for the whole process,
    /// which would otherwise be held twice. Writing into the clip writes into that array.
    /// </summary>
    public static AudioClip Sharing(string name, float[] interleaved, int channels, int frequency)
    {
        if (channels < 1 || interleaved.Length % channels != 0)
            throw new ArgumentException("the sample count must be a whole number of frames", nameof(interleaved));
        return new AudioClip(name, interleaved.Length / channels, channels, frequency, interleaved);
    }

    /// <summary>Copies interleaved samples in from a frame offset; false when they do not fit.</summary>
    public bool SetData(ReadOnlySpan<float> interleaved, int offsetSamples)
    {
        var at = offsetSamples * channels;
        if (offsetSamples < 0 || at + interleaved.Length > data.Length) return false;
        lock (Mixer.Gate) interleaved.CopyTo(data.AsSpan(at));
        return true;
    }

    public bool GetData(Span<float> interleaved, int offsetSamples)
    {
        var at = offsetSamples * channels;
        if (offsetSamples < 0 || at + interleaved.Length > data.Length) return false;
        lock (Mixer.Gate) data.AsSpan(at, interleaved.Length).CopyTo(interleaved);
        return true;
    }

    /// <summary>Read by the mixer under its lock.</summary>
    internal float[] Data => data;

    public override string ToString() => name;
}
