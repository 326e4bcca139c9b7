namespace Korvine.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline. Tweens added to it stop playing on their own and follow the
/// sequence; infinite loops inside it play once.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<(double At, Tween Tween)> tweens = [];
    readonly List<(double At, Action Call)> calls = [];
    double end, lastStart;
    double lastTime = -1;
    int lastLoop = -1;

    internal Sequence() => ease = Ease.Linear;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        lastStart = end;
        return Place(end, tween);
    }

    /// <summary>Adds a tween that starts with the one added last.</summary>
    public Sequence Join(Tween tween) => Place(lastStart, tween);

    /// <summary>Adds a tween at a time of the timeline.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Place(Math.Max(0, atPosition), tween);

    public Sequence AppendInterval(float interval)
    {
        lastStart = end;
        end += Math.Max(0, interval);
        duration = (float)end;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        calls.Add((end, callback));
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        calls.Add((Math.Max(0, atPosition), callback));
        end = Math.Max(end, atPosition);
        duration = (float)end;
        return this;
    }

    Sequence Place(double at, Tween tween)
    {
        if (tween.killed || tween.parent != null || tween == this)
            throw new InvalidOperationException("a tween can join one sequence, once, while it is alive");
        if (tween.started) throw new InvalidOperationException("a tween that has already played cannot join a sequence");
        tween.parent = this;
        if (tween.loops < 0) tween.loops = 1;
        tweens.Add((at, tween));
        end = Math.Max(end, at + tween.delay + tween.FullDuration);
        duration = (float)end;
        return this;
    }

    internal override bool TargetOfChildGone()
    {
        foreach (var (_, t) in tweens)
            if (TargetIsGone(t.target) || t.TargetOfChildGone()) return true;
        return false;
    }

    internal override void KillSilently()
    {
        base.KillSilently();
        foreach (var (_, t) in tweens) t.KillSilently();
    }

    internal override void Startup() { }

    internal override void Apply(int loop, float fraction, bool backwards, bool fire)
    {
        var time = Eased(fraction) * end;
        if (loop != lastLoop)
        {
            lastLoop = loop;
            lastTime = backwards ? double.PositiveInfinity : -1;
        }

        if (!backwards)
        {
            foreach (var (at, t) in tweens) Seek(t, time - at);
            foreach (var (at, call) in calls)
                if (fire && at > lastTime && at <= time) Call(call);
        }
        else
        {
            for (var i = tweens.Count - 1; i >= 0; i--) Seek(tweens[i].Tween, time - tweens[i].At);
        }
        lastTime = time;
    }

    static void Seek(Tween t, double local)
    {
        if (t.killed) return;
        local -= t.delay;
        // A tween not yet reached keeps its target as it is, and takes its start value when reached.
        if (local < 0 && !t.started) return;
        t.GotoAt(Math.Min(Math.Max(local, 0), t.FullDuration), true);
    }
}
