/*
 * Tests tweens, sequences and the routines that wait on them. Each test builds nodes or plain
 * variables, starts tweens on them, steps a virtual clock and compares the values with hand-worked
 * ones. A step advances the clock and then runs one frame, in which the tweens move. Live tweens
 * belong to static runtime state, so the constructor calls Runtime.Init to start each test with
 * none left over. Most tests set a linear ease, so that the share of time passed is also the share
 * of the way covered.
 */
using System.Collections;
using System.Numerics;
using SkiaSharp;

namespace Korvine.Engine.Tests;

public sealed class FxTweenTests
{
    readonly VirtualTimeSource clock = new();

    public FxTweenTests() => Runtime.Init(clock);

    // Frames longer than the runtime's longest delta would be cut short.
    void Step(int frames = 1, double seconds = 1 / 60.0)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(seconds);
            Runtime.Frame();
        }
    }

    /// <summary>
    /// Routines are started from a component, so this one exists to host them. It logs the frame
    /// number, which shows exactly when the wait ended.
    /// </summary>
    sealed class Holder : Component
    {
        public IEnumerator Wait(Tween t, List<string> log)
        {
            yield return t.WaitForCompletion();
            log.Add($"resumed {Time.frameCount}");
        }
    }

    [Fact]
    public void A_move_ends_exactly_at_its_duration_and_completes_once()
    {
        var node = new Node("n");
        var completions = 0;
        var tween = node.DOLocalMove(new Vector2(10, -20), 1).SetEase(Ease.Linear).OnComplete(() => completions++);

        Step(30);
        // 30 of 60 frames is half way, so X is 5; after 59 the tween is still short of its end,
        // and the 60th completes it.
        Assert.Equal(5, node.LocalPosition.X, 3);
        Step(29);
        Assert.NotEqual(new Vector2(10, -20), node.LocalPosition);
        Assert.True(tween.IsActive());
        Step();
        // Compared without tolerance: the last frame must land on the end value itself, not on a
        // sum of small steps.
        Assert.Equal(new Vector2(10, -20), node.LocalPosition);
        Assert.False(tween.IsActive());
        Step(10);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The seconds column is the real time a 1 second tween should take: 2 at half speed, 0.5 at
    /// double speed, and 1 for unscaled tweens, even at scale 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 2.0)]
    [InlineData(2f, false, 0.5)]
    [InlineData(0f, true, 1.0)]
    [InlineData(3f, true, 1.0)]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_real_time(float scale, bool unscaled, double seconds)
    {
        var node = new Node("n");
        var tween = node.DOScale(3, 1).SetUpdate(unscaled);
        Time.timeScale = scale;
        // Rounding before the cast matters, since a quotient a hair below a whole number would
        // otherwise lose a step.
        var steps = (int)Math.Round(seconds / 0.05);
        // One step short must still be active, so finishing too early fails as well as finishing
        // late.
        Step(steps - 1, 0.05);
        Assert.True(tween.IsActive());
        Step(1, 0.05);
        Assert.False(tween.IsActive());
        Assert.Equal(new Vector2(3), node.LocalScale);
    }

    [Fact]
    public void Delay_holds_the_start_value_until_it_passes()
    {
        var node = new Node("n") { LocalPosition = new Vector2(1, 1) };
        node.DOLocalMoveX(5, 1).SetDelay(0.5f).SetEase(Ease.Linear);
        Step(1, 0.25);
        node.LocalPosition = new Vector2(2, 1); // moved while waiting: the tween starts from here
        Step(2, 0.25);
        // At 0.75 seconds the tween is 0.25 past its delay, a quarter of the way from 2 to 5.
        Assert.Equal(2 + 3 * 0.25f, node.LocalPosition.X, 4);
        Step(3, 0.25);
        Assert.Equal(5, node.LocalPosition.X);
    }

    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end()
    {
        var a = new Node("a");
        var b = new Node("b");
        var log = new List<string>();
        var ta = a.DOLocalMoveX(10, 1).SetEase(Ease.Linear).OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        var tb = b.DOLocalMoveX(10, 1).SetEase(Ease.Linear).OnComplete(() => log.Add("b done"));
        // Both tweens stand at 5 after half a second. A plain Kill leaves the node there and calls
        // OnKill; Kill with complete jumps to 10 and calls OnComplete.
        Step(2, 0.25);
        ta.Kill();
        tb.Kill(complete: true);
        // More frames after the kills show that neither node moves and no callback comes twice.
        Step(2, 0.25);
        Assert.Equal((5f, 10f), (a.LocalPosition.X, b.LocalPosition.X));
        Assert.Equal(["a killed", "b done"], log);
        Assert.False(ta.IsActive() || tb.IsActive());
    }

    [Fact]
    public void DOKill_and_KillAll_reach_only_what_they_name()
    {
        var a = new Node("a");
        var b = new Node("b");
        var g = b.AddComponent<Swatch>();
        var ta1 = a.DOLocalMoveX(10, 1);
        var ta2 = a.DOScale(2, 1);
        var tb = b.DOLocalMoveX(10, 1);
        // This tween's target is the graphic, not the node that carries it, so b.DOKill counts
        // just the move and leaves the fade running.
        var tg = g.DOFade(0, 1);
        Assert.Equal(2, a.DOKill());
        Assert.False(ta1.IsActive() || ta2.IsActive());
        Assert.True(tb.IsActive() && tg.IsActive());
        Assert.Equal(1, b.DOKill());
        Assert.True(tg.IsActive());
        DOTween.KillAll();
        Assert.False(tg.IsActive());
    }

    /// <summary>
    /// A concrete Graphic with an empty Draw, since the tests need its colour and its lifetime but
    /// no picture.
    /// </summary>
    sealed class Swatch : Graphic
    {
        protected internal override void Draw(SKCanvas canvas, SKRect rect) { }
    }

    [Fact]
    public void A_destroyed_target_stops_its_tweens_without_callbacks()
    {
        var node = new Node("n");
        var g = new Node("g").AddComponent<Swatch>();
        var calls = 0;
        // The callbacks share one counter, so any of them firing after the destroy changes it.
        var t1 = node.DOLocalMoveX(10, 1).OnUpdate(() => calls++).OnComplete(() => calls++).OnKill(() => calls++);
        var t2 = g.DOColor(SKColors.Red, 1).OnUpdate(() => calls++).OnComplete(() => calls++);
        var inSequence = new Node("s");
        // The interval keeps the scale from starting before its node is destroyed, which covers a
        // target lost ahead of its turn in a sequence.
        var seq = DOTween.Sequence().AppendInterval(0.1f).Append(inSequence.DOScale(2, 1)).OnComplete(() => calls++);
        Step();
        // Read after one frame, because OnUpdate may already have counted while the targets were
        // alive.
        var before = calls;
        Component.Destroy(node);
        Component.Destroy(g.node);
        Component.Destroy(inSequence);
        // Two seconds, longer than any of these tweens would have run.
        Step(120);
        Assert.Equal(before, calls);
        Assert.False(t1.IsActive() || t2.IsActive() || seq.IsActive());
        // A tween made when the runtime starts afresh does not bring back the last run's.
        Runtime.Init(clock);
        Assert.True(DOTween.To(() => 0f, _ => { }, 1, 1).IsActive());
        // A count of 1 shows that nothing from before the Init is still playing.
        Assert.Equal(1, DOTween.TotalPlayingTweens());
    }

    [Fact]
    public void Loops_restart_yoyo_and_add_up()
    {
        var values = new Dictionary<LoopType, List<float>>();
        foreach (var type in new[] { LoopType.Restart, LoopType.Yoyo, LoopType.Incremental })
        {
            var x = 0f;
            var list = values[type] = [];
            var steps = 0;
            DOTween.To(() => x, v => x = v, 4, 1).SetEase(Ease.Linear).SetLoops(3, type).OnStepComplete(() => steps++);
            // Seven samples half a second apart: three passes of one second take six, and the
            // seventh shows that the value stays put afterwards.
            for (var i = 0; i < 7; i++)
            {
                Step(2, 0.25);
                list.Add(x);
            }
            Assert.Equal(3, steps);
        }
        // A sample taken right on a pass boundary shows the end of the finished pass, 4, not the
        // start of the next. Yoyo runs its second pass backwards to 0, and incremental starts each
        // pass where the last one ended.
        Assert.Equal([2, 4, 2, 4, 2, 4, 4], values[LoopType.Restart]);
        Assert.Equal([2, 4, 2, 0, 2, 4, 4], values[LoopType.Yoyo]);
        Assert.Equal([2, 4, 6, 8, 10, 12, 12], values[LoopType.Incremental]);
    }

    [Fact]
    public void Infinite_loops_run_until_killed_and_a_relative_tween_adds_to_the_start()
    {
        var node = new Node("n") { LocalPosition = new Vector2(3, 0) };
        var spin = node.DOLocalRotate(360, 1).SetEase(Ease.Linear).SetLoops(-1);
        var move = node.DOLocalMoveX(2, 1).SetRelative().SetEase(Ease.Linear);
        Step(50, 0.25);
        Assert.True(spin.IsActive());
        // 12.5 seconds at one turn a second is 12 full turns and a half, so 180.
        Assert.Equal(180, node.LocalRotation, 3);
        // Relative, so 3 + 2 = 5; as an absolute target the node would have ended at 2.
        Assert.Equal(5, node.LocalPosition.X);
        spin.Kill();
    }

    [Fact]
    public void A_path_passes_each_waypoint_at_its_share_of_the_length()
    {
        // Lengths 3, 4 and 5: the waypoints fall at 3, 7 and 12 seconds of a 12 second walk.
        Vector2[] path = [new(3, 0), new(3, 4), new(0, 0)];
        var linear = new Node("linear");
        linear.DOLocalPath(path, 12).SetEase(Ease.Linear);
        Step(12, 0.25);
        Assert.Equal(path[0], linear.LocalPosition);
        Step(8, 0.25);
        // 5 seconds in is 2 units along the second leg, half way from (3, 0) to (3, 4). Time is
        // shared out by length, not equally between the legs.
        Assert.Equal(new Vector2(3, 2), linear.LocalPosition);
        Step(8, 0.25);
        Assert.Equal(path[1], linear.LocalPosition);
        Step(20, 0.25);
        Assert.Equal(path[2], linear.LocalPosition);

        // Relative waypoints are offsets from where the node starts.
        var offset = new Node("offset") { LocalPosition = new Vector2(10, 10) };
        offset.DOLocalPath(path, 12).SetEase(Ease.Linear).SetRelative();
        Step(12, 0.25);
        // The first waypoint (3, 0) added to the start (10, 10).
        Assert.Equal(new Vector2(13, 10), offset.LocalPosition);

        var smooth = new Node("smooth");
        var tween = smooth.DOLocalPath(path, 1, PathType.CatmullRom).SetEase(Ease.Linear);
        // Starts at the largest float so that the first sample replaces it. The test keeps the
        // closest approach to each waypoint and so need not know when the curve gets there.
        var nearest = path.Select(_ => float.MaxValue).ToArray();
        for (var i = 0; i <= 200; i++)
        {
            // Goto places the tween at a time without running frames. The path is about 12 long,
            // so 201 samples lie some 0.06 apart, close enough for the 0.05 limit.
            tween.Goto(i / 200f);
            for (var w = 0; w < path.Length; w++) nearest[w] = Math.Min(nearest[w], Vector2.Distance(smooth.LocalPosition, path[w]));
        }
        Assert.All(nearest, d => Assert.True(d < 0.05f, $"missed a waypoint by {d}"));
    }

    [Fact]
    public void A_punch_swings_and_returns_to_its_start()
    {
        var node = new Node("n");
        var seen = new List<float>();
        // The swing is gone by the end, so it is recorded frame by frame while it happens.
        node.DOPunchScale(new Vector2(1), 0.5f, 1, 1).OnUpdate(() => seen.Add(node.LocalScale.X));
        // 40 frames outlast the half-second punch, and the scale has to be back at exactly 1.
        Step(40);
        Assert.Equal(Vector2.One, node.LocalScale);
        Assert.True(seen.Max() > 1.5f && seen.Min() < 0.9f, $"{seen.Min()} .. {seen.Max()}");
    }

    [Fact]
    public void Colour_and_fade_tween_a_graphic()
    {
        var g = new Node("g").AddComponent<Swatch>(s => s.color = new SKColor(0, 0, 0, 255));
        g.DOColor(new SKColor(200, 100, 50, 255), 1).SetEase(Ease.Linear);
        Step(2, 0.25);
        Assert.Equal(new SKColor(100, 50, 25, 255), g.color);
        Step(2, 0.25);
        // The fade starts after the colour tween has finished and touches alpha alone: half way
        // from 255 to 0 is 127.5, stored as 128.
        g.DOFade(0, 1).SetEase(Ease.Linear);
        Step(2, 0.25);
        Assert.Equal(new SKColor(200, 100, 50, 128), g.color);
    }

    [Fact]
    public void A_sequence_plays_its_parts_in_order_and_calls_back_on_time()
    {
        var node = new Node("n");
        var log = new List<string>();
        // Timeline: the move and the joined scale share 0 to 1, the interval runs to 1.5, where
        // the callback sits, and the second move takes 1.5 to 2.5.
        var seq = DOTween.Sequence()
            .Append(node.DOLocalMoveX(10, 1).SetEase(Ease.Linear))
            .Join(node.DOScale(2, 1).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"callback {Time.time:0.0}"))
            .Append(node.DOLocalMoveY(4, 1).SetEase(Ease.Linear))
            .OnComplete(() => log.Add($"done {Time.time:0.0}"));
        Step(2, 0.25);
        Assert.Equal((5f, 1.5f, 0f), (node.LocalPosition.X, node.LocalScale.X, node.LocalPosition.Y));
        Step(6, 0.25);
        // At 2 seconds the first two parts have held their end values, and Y is half way through
        // its own second.
        Assert.Equal((10f, 2f, 2f), (node.LocalPosition.X, node.LocalScale.X, node.LocalPosition.Y));
        Step(4, 0.25);
        Assert.Equal(4f, node.LocalPosition.Y);
        Assert.Equal(["callback 1.5", "done 2.5"], log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void A_looping_sequence_calls_back_on_every_pass()
    {
        var passes = 0;
        var x = 0f;
        DOTween.Sequence()
            .AppendCallback(() => passes++)
            .Append(DOTween.To(() => x, v => x = v, 1, 0.25f).SetEase(Ease.Linear))
            .SetLoops(3);
        Step(2, 0.125);
        // After 0.25 seconds the first pass is just complete: x shows its end, and the callback of
        // the second pass has not run yet.
        Assert.Equal((1, 1f), (passes, x));
        Step(1, 0.125);
        Assert.Equal((2, 0.5f), (passes, x));
        // 1.375 seconds in all, well past the three passes of 0.25, so a fourth callback would be
        // caught.
        Step(8, 0.125);
        Assert.Equal((3, 1f), (passes, x));
    }

    [Fact]
    public void Pause_holds_a_tween_and_a_curve_shapes_its_course()
    {
        var x = 0f;
        var t = DOTween.To(() => x, v => x = v, 8, 1).SetEase(AnimationCurve.EaseInOut(0, 0, 1, 1));
        Step(1, 0.25);
        // The curve gives 0.15625 at a quarter, so x is 1.25 where a linear ease would give 2.
        Assert.Equal(8 * 0.15625f, x, 4);
        t.Pause();
        Step(4, 0.25);
        Assert.Equal(8 * 0.15625f, x, 4);
        Assert.True(t.IsActive() && !t.IsPlaying());
        t.Play();
        Step(1, 0.25);
        // The paused second does not count: the tween goes on from 0.25 to 0.5, where the curve is
        // at its middle.
        Assert.Equal(4, x, 4);
    }

    [Fact]
    public void A_routine_that_yields_a_tween_resumes_when_it_completes_or_dies()
    {
        var holder = new Node("h").AddComponent<Holder>();
        var log = new List<string>();
        var done = DOTween.To(() => 0f, _ => { }, 1, 0.5f);
        var killed = DOTween.To(() => 0f, _ => { }, 1, 5f);
        holder.StartCoroutine(holder.Wait(done, log));
        holder.StartCoroutine(holder.Wait(killed, log));
        Step(3, 0.25);
        // The tween completes in frame 2, at half a second, and the routine resumes in the frame
        // after.
        Assert.Equal(["resumed 3"], log);
        // Killing a tween ends the wait too; otherwise a routine waiting on it would hang for
        // good.
        killed.Kill();
        Step();
        Assert.Equal(["resumed 3", "resumed 4"], log);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_other_tweens_go_on()
    {
        var errors = new List<string>();
        Runtime.ErrorSink = errors.Add;
        try
        {
            var x = 0f;
            // Its callback throws within the two frames stepped below, while the second tween
            // still has to reach its end.
            DOTween.To(() => 0f, _ => { }, 1, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
            DOTween.To(() => x, v => x = v, 1, 0.2f);
            Step(2, 0.1);
            Assert.Equal(1, x);
            Assert.Single(errors, e => e.Contains("boom"));
        }
        finally { Runtime.ErrorSink = s => Console.Error.WriteLine(s); }
    }
}
