namespace Korvine.Engine;

/// <summary>A point of a curve with the slopes on either side of it (value units per time unit).</summary>
public struct Keyframe(float time, float value, float inTangent = 0, float outTangent = 0)
{
    public float time = time;
    public float value = value;
    public float inTangent = inTangent;
    public float outTangent = outTangent;
}

/// <summary>What a curve does outside its first and last key.</summary>
public enum WrapMode { Clamp, Loop, PingPong }

/// <summary>
/// A value over time through keyframes, cubic Hermite between neighbours. An infinite tangent makes a step: the
/// value holds until the next key.
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> keys = [];

    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    public AnimationCurve(params Keyframe[] keyframes)
    {
        keys.AddRange(keyframes);
        keys.Sort((a, b) => a.time.CompareTo(b.time));
    }

    public Keyframe[] Keys
    {
        get => [.. keys];
        set
        {
            keys.Clear();
            keys.AddRange(value);
            keys.Sort((a, b) => a.time.CompareTo(b.time));
        }
    }

    public int length => keys.Count;
    public Keyframe this[int index] => keys[index];

    /// <summary>Adds a key, keeping keys in time order; returns its index, or -1 when a key already has that time.</summary>
    public int AddKey(Keyframe key)
    {
        var i = keys.FindIndex(k => k.time >= key.time);
        if (i >= 0 && keys[i].time == key.time) return -1;
        if (i < 0) i = keys.Count;
        keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => keys.RemoveAt(index);

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0 : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>Flat at both ends: starts and ends gently.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0;
        if (keys.Count == 1) return keys[0].value;
        var first = keys[0].time;
        var last = keys[^1].time;
        var span = last - first;
        if (time < first) time = Wrap(time, first, span, preWrapMode);
        else if (time > last) time = Wrap(time, first, span, postWrapMode);

        var i = 1;
        while (i < keys.Count - 1 && keys[i].time < time) i++;
        var k0 = keys[i - 1];
        var k1 = keys[i];
        var dt = k1.time - k0.time;
        if (dt <= 0) return k1.value;
        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent)) return time < k1.time ? k0.value : k1.value;
        var s = (time - k0.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * k0.value
            + (s3 - 2 * s2 + s) * dt * k0.outTangent
            + (-2 * s3 + 3 * s2) * k1.value
            + (s3 - s2) * dt * k1.inTangent;
    }

    static float Wrap(float time, float first, float span, WrapMode mode)
    {
        if (span <= 0 || mode == WrapMode.Clamp) return Math.Clamp(time, first, first + span);
        var u = (time - first) / span;
        if (mode == WrapMode.Loop) return first + (u - MathF.Floor(u)) * span;
        // Ping-pong: forth on even passes, back on odd ones.
        var pass = MathF.Floor(u);
        var f = u - pass;
        if (((int)pass & 1) != 0) f = 1 - f;
        return first + f * span;
    }
}
