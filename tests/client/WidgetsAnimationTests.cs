/*
 * Checks the animations started by DoAnimate by moving a virtual clock in small steps and reading
 * the node's scale, position or rotation between them. DoAnimate hands back a runner, which sits
 * in activeAnimationsTweens while it works and goes to pool when it is done, so many tests check
 * those two static collections as well as the node. The constructor starts the runtime on the
 * test's own clock, and time passes only through Step and Run.
 */
using System.Numerics;
using Korvine.Engine;
using KVR;
using static KVR.Animation2D;

namespace Korvine.Client.Tests;

public sealed class WidgetsAnimationTests
{
    readonly VirtualTimeSource clock = new();
    readonly List<string> log = [];

    /// <summary>
    /// The runtime gets the clock before any scene loads, and the sink is set early so that later
    /// log lines land in log. The closing Step(0) runs a frame for the scene load without moving
    /// time.
    /// </summary>
    public WidgetsAnimationTests()
    {
        Runtime.Init(clock);
        Screen.SetSize(540, 960);
        Debug.Sink = (_, line) => log.Add(line);
        Debug.logEnabled = true;
        SceneManager.Register(0, "A", _ => { });
        SceneManager.Register(1, "B", _ => { });
        SceneManager.LoadScene(0);
        Step(0);
    }

    /// <summary>
    /// The clock moves before the frame runs, so the frame sees the new time.
    /// </summary>
    void Step(float seconds = 1 / 60f)
    {
        clock.Advance(seconds);
        Runtime.Frame();
    }

    void Run(float seconds)
    {
        // Steps of 0.01 s, rounded up to a whole step. The 1e-4 margin absorbs float error in t:
        // 0.25 s takes 25 steps, not a 26th because the sum fell just short.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.01f) Step(0.01f);
    }

    /// <summary>
    /// Builds a new curve on each read, so no two animations share one.
    /// </summary>
    static KVRAnimationCurve Linear => new(AnimationCurve.Linear(0, 0, 1, 1));

    [Fact]
    public void A_repeating_scale_goes_back_and_forth_one_pass_each_half_second()
    {
        var n = new Node("Pulse");
        DoAnimate(n, new Vector3(1.2f, 1.2f, 1), AnimationMode.LocalScale, true, 0, Linear, 0.5f, Vector3.One);
        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            Run(0.25f);
            seen.Add(MathF.Round(n.LocalScale.X, 2));
        }
        // Sampled a quarter second apart: half way, the far end, half way back, the start, ...
        Assert.Equal([1.1f, 1.2f, 1.1f, 1f, 1.1f, 1.2f, 1.1f, 1f], seen, (a, b) => Math.Abs(a - b) <= 0.011f);
        Assert.Single(activeAnimationsTweens);
    }

    [Fact]
    public void A_single_pass_waits_for_its_delay_lands_on_its_target_and_returns_its_runner()
    {
        var n = new Node("Mover") { LocalPosition = new Vector2(10, 0) };
        // A delay of 1 s and a pass of 2 s: nothing has moved at 0.9 s, x is near 10 + 100 / 2 =
        // 60 at 2 s, and by 3.2 s the node must sit exactly on its target.
        var runner = DoAnimate(n, new Vector3(110, 50, 0), AnimationMode.LocalPosition, false, 1, new KVRAnimationCurve(), 2, Vector3.One);
        Run(0.9f);
        Assert.Equal(new Vector2(10, 0), n.LocalPosition);
        Run(1.1f);
        Assert.InRange(n.LocalPosition.X, 55, 65);
        Run(1.2f);
        Assert.Equal(new Vector2(110, 50), n.LocalPosition);
        Assert.Contains(runner, pool);
        Assert.DoesNotContain(runner, activeAnimationsTweens);
        Assert.False(runner.enabled);
    }

    /// <summary>
    /// Above 180.9 a full turn is taken off, so 181 becomes 181 - 360 = -179, while 180.9 itself
    /// and negative angles stay as they are.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(180.5f, 180.5f)]
    [InlineData(180.9f, 180.9f)]
    [InlineData(181f, -179f)]
    [InlineData(-30f, -30f)]
    public void Angles_past_180_9_count_from_the_other_side(float angle, float expected) =>
        Assert.Equal(expected, TweenController.ChangeToMyFormatFloat(angle), 3);

    [Fact]
    public void A_turn_to_270_goes_the_short_way_to_minus_90()
    {
        var n = new Node("Dial");
        DoAnimate(n, new Vector3(0, 0, 270), AnimationMode.LocalEulerAngles, false, 0, Linear, 1, Vector3.One);
        Run(0.5f);
        // Half way to -90 is -45; the long way round would give 135.
        Assert.InRange(n.LocalRotation, -46, -44);
        Run(0.6f);
        Assert.Equal(-90, n.LocalRotation, 3);
    }

    [Fact]
    public void A_world_turn_allows_for_the_parents_turn()
    {
        var parent = new Node("Parent") { LocalRotation = 30 };
        var n = new Node("Child", parent);
        // The target is a world angle: 90 less the parent's 30 leaves a local 60.
        DoAnimate(n, new Vector3(0, 0, 90), AnimationMode.EulerAngles, false, 0, Linear, 0.5f, Vector3.One);
        Run(0.7f);
        Assert.Equal(60, n.LocalRotation, 3);
    }

    [Fact]
    public void Deviation_scales_the_inner_keys_only()
    {
        var bump = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0.5f), new Keyframe(1, 1));
        var n = new Node("Hop");
        // The deviation doubles Y's middle key from 0.5 to 1, so at half time Y is already at 100
        // while X is at 50. The end keys are not scaled, so both still finish on 100. The caller's
        // own curve must keep its 0.5.
        var runner = DoAnimate(n, new Vector3(100, 100, 0), AnimationMode.LocalPosition, false, 0,
            new KVRAnimationCurve(bump), 1, new Vector3(1, 2, 1));
        Run(0.5f);
        Assert.Equal(50, n.LocalPosition.X, 0);
        Assert.Equal(100, n.LocalPosition.Y, 0);
        Assert.Equal(0.5f, bump[1].value);
        Run(0.6f);
        Assert.Equal(new Vector2(100, 100), n.LocalPosition);
        Assert.Equal(2 * 0.5f, runner._kvrAnimationCurve!.Curve_Y[1].value);
    }

    [Fact]
    public void A_destroyed_node_gives_its_runner_back_whether_running_or_still_waiting()
    {
        var running = new Node("Running");
        var waiting = new Node("Waiting");
        // The first runner is in mid-animation when its node goes, and is back in the pool two
        // frames later. The second is still in its 2 s delay, so it is checked only after that has
        // run out.
        var a = DoAnimate(running, new Vector3(5, 5, 0), AnimationMode.LocalPosition, true, 0, Linear, 1, Vector3.One);
        var b = DoAnimate(waiting, new Vector3(5, 5, 0), AnimationMode.LocalPosition, false, 2, Linear, 1, Vector3.One);
        Run(0.3f);
        Node.Destroy(running);
        Node.Destroy(waiting);
        Step();
        Step();
        Assert.Contains(a, pool);
        Run(2.5f);
        Assert.Contains(b, pool);
        Assert.Empty(activeAnimationsTweens);
        // The runners are reused, not replaced.
        var again = DoAnimate(new Node("Next"), Vector3.One, AnimationMode.LocalScale, false, 0, Linear, 1, Vector3.One);
        Assert.True(again == a || again == b);
    }

    [Fact]
    public void Stopping_a_nodes_animations_leaves_the_others_running()
    {
        var one = new Node("One");
        var two = new Node("Two");
        DoAnimate(one, new Vector3(100, 0, 0), AnimationMode.LocalPosition, true, 0, Linear, 1, Vector3.One);
        DoAnimate(one, new Vector3(2, 2, 1), AnimationMode.LocalScale, true, 0, Linear, 1, Vector3.One);
        DoAnimate(two, new Vector3(100, 0, 0), AnimationMode.LocalPosition, true, 0, Linear, 1, Vector3.One);
        Run(0.2f);
        StopAndRemoveAllAnimations(one);
        // Both of this node's animations must be gone, which leaves one active. The other node has
        // had 0.5 s of a 1 s pass, so its x is near 50.
        var held = one.LocalPosition;
        Run(0.3f);
        Assert.Equal(held, one.LocalPosition);
        Assert.Single(activeAnimationsTweens);
        Assert.True(two.LocalPosition.X > 40);
    }

    [Fact]
    public void The_pool_fills_once_with_at_most_thirty_runners_that_outlive_a_scene_load()
    {
        // A request for 50 is cut to 30, and a second one adds nothing to a filled pool.
        CacheAnimation2D(50);
        Assert.Equal(30, pool.Count);
        CacheAnimation2D(50);
        Assert.Equal(30, pool.Count);
        SceneManager.LoadScene(1);
        Step();
        // The runners must still be live objects after the scene change, not just entries left in
        // the list.
        Assert.All(pool, r => Assert.True(r));
        Assert.All(pool, r => Assert.StartsWith("TweenController_", r.node.name));
    }

    [Fact]
    public void Curves_are_found_by_name_and_an_unknown_name_finds_nothing()
    {
        Assert.NotNull(GetKVRAnimationCurveOfName("Overshoot"));
        Assert.Null(GetKVRAnimationCurveOfName("no such curve"));
        Assert.Null(GetKVRAnimationCurveOfName(""));
    }

    [Fact]
    public void A_run_without_a_curve_says_so_and_stops()
    {
        var n = new Node("Bare");
        // A null curve is accepted at the call and a runner is still returned. The problem is then
        // logged with the node's name, and the runner goes back to the pool.
        var runner = DoAnimate(n, Vector3.One, AnimationMode.LocalScale, false, 0, null!, 1, Vector3.One);
        Run(0.1f);
        Assert.Contains("Animation Curve : _kvrAnimationCurve is null at Bare", log);
        Assert.Contains(runner, pool);
    }
}
