using System.Numerics;
using SkiaSharp;

namespace Korvine.Engine;

/// <summary>Making and controlling tweens that are not tied to a node's shortcut.</summary>
public static class DOTween
{
    /// <summary>The ease of new tweens unless they set their own.</summary>
    public static Ease defaultEaseType = Ease.OutQuad;

    internal static readonly ValueTweener<float>.Kind Floats = new((a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b);
    internal static readonly ValueTweener<Vector2>.Kind Vectors = new(Vector2.Lerp, (a, b) => a + b, (a, b) => a - b);
    internal static readonly ValueTweener<SKColor>.Kind Colors = new(LerpColor, AddColor, SubtractColor);

    /// <summary>Tweens any float; with a setter that ignores its value it is a timed callback.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new ValueTweener<float>(getter, setter, endValue, duration, Floats);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new ValueTweener<Vector2>(getter, setter, endValue, duration, Vectors);

    public static Tweener To(Func<SKColor> getter, Action<SKColor> setter, SKColor endValue, float duration) =>
        new ValueTweener<SKColor>(getter, setter, endValue, duration, Colors);

    public static Sequence Sequence() => new();

    /// <summary>Kills the tweens of a target (a node, a graphic, or whatever a tween was given as its target).</summary>
    public static int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in TweenSystem.Active.ToArray())
            if (!t.killed && t.parent == null && Equals(t.target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public static int KillAll(bool complete = false)
    {
        var n = 0;
        foreach (var t in TweenSystem.Active.ToArray())
            if (!t.killed && t.parent == null) { t.Kill(complete); n++; }
        return n;
    }

    public static bool IsTweening(object target)
    {
        foreach (var t in TweenSystem.Active)
            if (!t.killed && t.parent == null && Equals(t.target, target) && t.IsPlaying()) return true;
        return false;
    }

    public static int TotalPlayingTweens()
    {
        var n = 0;
        foreach (var t in TweenSystem.Active)
            if (t.parent == null && t.IsPlaying()) n++;
        return n;
    }

    static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);

    internal static SKColor LerpColor(SKColor a, SKColor b, float t) => new(
        Channel(a.Red + (b.Red - a.Red) * t), Channel(a.Green + (b.Green - a.Green) * t),
        Channel(a.Blue + (b.Blue - a.Blue) * t), Channel(a.Alpha + (b.Alpha - a.Alpha) * t));

    static SKColor AddColor(SKColor a, SKColor b) => new(
        Channel(a.Red + b.Red), Channel(a.Green + b.Green), Channel(a.Blue + b.Blue), Channel(a.Alpha + b.Alpha));

    static SKColor SubtractColor(SKColor a, SKColor b) => new(
        Channel(a.Red - b.Red), Channel(a.Green - b.Green), Channel(a.Blue - b.Blue), Channel(a.Alpha - b.Alpha));
}

/// <summary>Chained settings of a tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.curve = null;
        t.overshoot = Easing.DefaultOvershoot;
        return t;
    }

    /// <param name="overshoot">For back eases, how far past the end; for elastic ones, the amplitude.</param>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        t.ease = ease;
        t.curve = null;
        t.overshoot = overshoot;
        return t;
    }

    /// <summary>Eases through a curve over time 0 to 1; its value 0 is the start and 1 the end.</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween
    {
        t.curve = curve;
        return t;
    }

    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        t.delay = Math.Max(0, delay);
        if (!t.started) t.delayLeft = t.delay;
        return t;
    }

    /// <param name="loops">Passes to play; -1 plays for ever.</param>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = loopType;
        return t;
    }

    /// <summary>With true the tween runs on real time, whatever the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        t.unscaled = isIndependentUpdate;
        return t;
    }

    /// <summary>Takes the end value as a change from the start value.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        t.relative = isRelative;
        return t;
    }

    /// <summary>With false a completed tween stays alive (and can be restarted) until killed.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKillOnCompletion = true) where T : Tween
    {
        t.autoKill = autoKillOnCompletion;
        return t;
    }

    /// <summary>What <see cref="DOTween.Kill"/> and the destroyed-target check go by.</summary>
    public static T SetTarget<T>(this T t, object target) where T : Tween
    {
        t.target = target;
        return t;
    }

    public static T OnComplete<T>(this T t, Action action) where T : Tween
    {
        t.onComplete = action;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action action) where T : Tween
    {
        t.onUpdate = action;
        return t;
    }

    public static T OnStart<T>(this T t, Action action) where T : Tween
    {
        t.onStart = action;
        return t;
    }

    public static T OnStepComplete<T>(this T t, Action action) where T : Tween
    {
        t.onStepComplete = action;
        return t;
    }

    public static T OnKill<T>(this T t, Action action) where T : Tween
    {
        t.onKill = action;
        return t;
    }
}
