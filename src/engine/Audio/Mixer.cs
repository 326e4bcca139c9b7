namespace Korvine.Engine;

/// <summary>
/// Mixes every playing sound to stereo. The audio device's thread calls <see cref="Read"/>; the game only starts,
/// changes and stops voices. Without a device nothing calls Read, and the game does not notice: how long a sound
/// plays is kept by its source on the frame clock.
/// </summary>
public static class Mixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    internal static readonly object Gate = new();
    static readonly List<Voice> voices = [];
    static float master = 1;
    static bool paused;

    /// <summary>One sound being played. Its fields belong to the mixer's lock.</summary>
    internal sealed class Voice
    {
        internal required AudioClip Clip;
        internal double Cursor; // in the clip's frames
        internal float Gain, Pitch;
        internal bool Loop, Paused, Ended;
    }

    /// <summary>Voices the mixer holds, ended ones included until their source lets go.</summary>
    public static int VoiceCount
    {
        get { lock (Gate) return voices.Count; }
    }

    internal static Voice Start(AudioClip clip, float gain, float pitch, bool loop, double atSeconds = 0)
    {
        var v = new Voice { Clip = clip, Gain = gain, Pitch = pitch, Loop = loop, Cursor = atSeconds * clip.frequency };
        lock (Gate) voices.Add(v);
        return v;
    }

    internal static void Set(Voice v, float gain, float pitch, bool loop, bool isPaused)
    {
        lock (Gate)
        {
            v.Gain = gain;
            v.Pitch = pitch;
            v.Loop = loop;
            v.Paused = isPaused;
        }
    }

    internal static void Seek(Voice v, double seconds)
    {
        lock (Gate)
        {
            v.Cursor = seconds * v.Clip.frequency;
            v.Ended = false;
        }
    }

    internal static void Stop(Voice v)
    {
        lock (Gate) voices.Remove(v);
    }

    internal static void SetMaster(float volume, bool pause)
    {
        lock (Gate)
        {
            master = volume;
            paused = pause;
        }
    }

    /// <summary>Fills interleaved stereo frames at <see cref="SampleRate"/> with the mix, clamped to -1..1.</summary>
    public static void Read(Span<float> interleaved)
    {
        interleaved.Clear();
        lock (Gate)
        {
            if (paused) return;
            foreach (var v in voices)
                if (!v.Paused && !v.Ended && v.Gain > 0) Mix(v, interleaved);
            for (var i = 0; i < interleaved.Length; i++) interleaved[i] = Math.Clamp(interleaved[i] * master, -1f, 1f);
        }
    }

    static void Mix(Voice v, Span<float> output)
    {
        var clip = v.Clip;
        var data = clip.Data;
        var frames = clip.samples;
        var ch = clip.channels;
        if (frames == 0) { v.Ended = true; return; }
        var step = (double)clip.frequency / SampleRate * Math.Max(0, v.Pitch);
        var cursor = v.Cursor;
        for (var f = 0; f + 1 < output.Length; f += 2)
        {
            if (cursor >= frames)
            {
                if (!v.Loop) { v.Ended = true; break; }
                cursor %= frames;
            }
            var i0 = (int)cursor;
            var i1 = i0 + 1 < frames ? i0 + 1 : v.Loop ? 0 : i0;
            var frac = (float)(cursor - i0);
            var left = data[i0 * ch] + (data[i1 * ch] - data[i0 * ch]) * frac;
            var right = ch > 1 ? data[i0 * ch + 1] + (data[i1 * ch + 1] - data[i0 * ch + 1]) * frac : left;
            output[f] += left * v.Gain;
            output[f + 1] += right * v.Gain;
            cursor += step;
        }
        v.Cursor = cursor;
    }
}
