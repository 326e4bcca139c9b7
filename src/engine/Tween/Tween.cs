namespace Korvine.Engine;

public enum LoopType
{
    /// <summary>Each pass starts again from the start value.</summary>
    Restart,
    /// <summary>Odd passes run backwards.</summary>
    Yoyo,
    /// <summary>Each pass starts where the last one ended and moves by the same change.</summary>
    Incremental,
}

/// <summary>
/// A timed change. Tweens play from the frame after the one they are made in, and take their start value when they
/// first play (after any delay). Yield one in a routine to wait until it completes or is killed.
/// </summary>
public abstract class Tween : YieldInstruction
{
    const double Epsilon = 1e-5;

    internal object? target;
    internal Sequence? parent;
    internal float duration;
    internal float delay;
    internal double delayLeft;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = DOTween.defaultEaseType;
    internal float overshoot = Easing.DefaultOvershoot;
    internal AnimationCurve? curve;
    internal bool unscaled, relative, autoKill = true;
    internal bool playing = true, killed, completed, started;
    internal int createdFrame;
    internal Action? onComplete, onUpdate, onStart, onStepComplete, onKill;
    double position;
    int renderedLoop, stepsDone;

    protected Tween()
    {
        createdFrame = Time.frameCount;
        TweenSystem.Add(this);
    }

    /// <summary>Not yet killed: still playing, paused, or complete but kept.</summary>
    public bool IsActive() => !killed;
    public bool IsPlaying() => !killed && playing && !completed;
    public bool IsComplete() => completed;
    public float Duration(bool includeLoops = true) => includeLoops ? (float)FullDuration : duration;
    /// <summary>Seconds played, loops included, delay excluded.</summary>
    public float Elapsed() => (float)position;
    public object? Target => target;

    public override bool KeepWaiting => !killed && !completed;

    /// <summary>This tween, as a routine's wait until it completes.</summary>
    public YieldInstruction WaitForCompletion() => this;

    internal double FullDuration => loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    public void Pause() => playing = false;
    public void Play() => playing = true;
    public void TogglePause() => playing = !playing;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed)
        {
            JumpToEnd();
            if (killed) return;
        }
        killed = true;
        parent = null;
        Call(onKill);
    }

    /// <summary>Jumps to the end and completes, firing its callbacks.</summary>
    public void Complete()
    {
        if (killed || completed) return;
        if (autoKill) Kill(true);
        else JumpToEnd();
    }

    void JumpToEnd()
    {
        if (!started) Begin(true);
        // Endless loops end where the present pass would.
        if (loops < 0) Render(renderedLoop, 1, true);
        else GotoAt(FullDuration, true);
        if (!completed) { completed = true; Call(onComplete); }
    }

    /// <summary>Plays again from the start, with its delay; start values stay those first taken.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (killed) return;
        completed = false;
        GotoAt(0, false);
        delayLeft = includeDelay ? delay : 0;
        playing = true;
    }

    /// <summary>Moves to a time (loops included, delay excluded), firing callbacks on the way, and pauses unless told to play.</summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (killed) return;
        delayLeft = 0;
        GotoAt(to, true);
        playing = andPlay;
    }

    internal bool TargetGone => TargetIsGone(target) || TargetOfChildGone();

    internal static bool TargetIsGone(object? t) => t switch
    {
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed || c.node.IsDestroyed,
        _ => false,
    };

    internal virtual bool TargetOfChildGone() => false;

    /// <summary>Stopped because its target went away: no callbacks at all.</summary>
    internal virtual void KillSilently()
    {
        killed = true;
        parent = null;
    }

    internal void Tick(float scaled, float unscaledDelta)
    {
        if (killed || parent != null) return;
        if (TargetGone) { KillSilently(); return; }
        if (!playing || completed) return;
        if (createdFrame == Time.frameCount) return;
        double d = unscaled ? unscaledDelta : scaled;
        if (delayLeft > 0)
        {
            delayLeft -= d;
            if (delayLeft > Epsilon) return;
            d = -delayLeft;
            delayLeft = 0;
        }
        try { GotoAt(position + d, true); }
        catch (Exception e)
        {
            Runtime.Report(e, "tween");
            KillSilently();
        }
    }

    void Begin(bool fire)
    {
        started = true;
        Startup();
        if (fire) Call(onStart);
    }

    internal void GotoAt(double to, bool fire)
    {
        if (!started) Begin(fire);
        var full = FullDuration;
        if (to >= full - Epsilon) to = full;
        if (to < 0) to = 0;
        var wasComplete = completed;
        position = to;

        // Passes finished so far; at a pass's end the pass just finished is shown, not the next one's start.
        var done = duration <= 0 ? Math.Max(1, loops) : (int)Math.Min(Math.Floor((to + Epsilon) / duration), loops < 0 ? int.MaxValue : loops);
        int loop;
        float fraction;
        if (to >= full || duration <= 0) { loop = Math.Max(0, loops - 1); fraction = 1; }
        else if (done > 0 && to - (double)done * duration < Epsilon) { loop = done - 1; fraction = 1; }
        else { loop = done; fraction = (float)((to - (double)done * duration) / duration); }

        // Finish every pass jumped over, so that their ends show in order.
        for (var i = renderedLoop; i < loop; i++) Render(i, 1, fire);
        renderedLoop = loop;
        Render(loop, fraction, fire);
        if (fire) Call(onUpdate);
        if (done < stepsDone) stepsDone = done;
        for (; stepsDone < done; stepsDone++)
            if (fire) Call(onStepComplete);

        completed = to >= full;
        if (completed && !wasComplete)
        {
            if (fire) Call(onComplete);
            if (autoKill && parent == null && !killed)
            {
                killed = true;
                if (fire) Call(onKill);
            }
        }
    }

    void Render(int loop, float fraction, bool fire)
    {
        var backwards = loopType == LoopType.Yoyo && (loop & 1) == 1;
        if (backwards) fraction = 1 - fraction;
        Apply(loop, fraction, backwards, fire);
    }

    internal float Eased(float fraction) => curve != null ? curve.Evaluate(fraction) : Easing.Evaluate(ease, fraction, overshoot);

    /// <summary>Takes the start values.</summary>
    internal abstract void Startup();

    /// <summary>Shows the state at a fraction of one pass.</summary>
    internal abstract void Apply(int loop, float fraction, bool backwards, bool fire);

    internal static void Call(Action? action)
    {
        if (action != null) Runtime.Guard(action, "tween callback");
    }
}

/// <summary>A tween of one value of something.</summary>
public abstract class Tweener : Tween
{
}

/// <summary>Tweens a value from its present state to an end value through a getter and a setter.</summary>
internal sealed class ValueTweener<T> : Tweener
{
    /// <summary>How values of a type mix and add.</summary>
    internal sealed record Kind(Func<T, T, float, T> Lerp, Func<T, T, T> Add, Func<T, T, T> Subtract);

    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Kind kind;
    readonly T endInput;
    T start = default!, finish = default!;

    /// <summary>A custom course (punches, paths) over the eased fraction; null means a plain mix from start to end.</summary>
    internal Func<float, T>? Shape;
    /// <summary>With a custom course: what one incremental pass adds.</summary>
    internal Func<T>? ShapeChange;
    internal Action<T>? OnStartup;

    internal ValueTweener(Func<T> getter, Action<T> setter, T end, float seconds, Kind kind)
    {
        this.getter = getter;
        this.setter = setter;
        this.kind = kind;
        endInput = end;
        duration = Math.Max(0, seconds);
    }

    internal T StartValue => start;

    int offsetLoop;
    T offset = default!;

    /// <summary>What the passes before <paramref name="loop"/> have added, kept so that endless loops stay cheap.</summary>
    T Offset(int loop)
    {
        if (loop < offsetLoop) { offsetLoop = 0; offset = default!; }
        if (offsetLoop == 0) offset = kind.Subtract(start, start);
        var change = Shape != null ? (ShapeChange != null ? ShapeChange() : kind.Subtract(start, start)) : kind.Subtract(finish, start);
        for (; offsetLoop < loop; offsetLoop++) offset = kind.Add(offset, change);
        return offset;
    }

    internal override void Startup()
    {
        start = getter();
        finish = relative ? kind.Add(start, endInput) : endInput;
        OnStartup?.Invoke(start);
    }

    internal override void Apply(int loop, float fraction, bool backwards, bool fire)
    {
        var t = Eased(fraction);
        var value = Shape != null ? Shape(t) : kind.Lerp(start, finish, t);
        if (loopType == LoopType.Incremental && loop > 0) value = kind.Add(value, Offset(loop));
        setter(value);
    }
}
