/*
 * Pins down how curves and named eases turn a time into a value: between keys, outside them when
 * clamped, looped or ping-ponged, and at the ends and middle of an ease. A table of cases feeds
 * one theory, while separate facts cover key order, curves with few keys, and the eases.
 */
namespace Korvine.Engine.Tests;

public sealed class FxCurveTests
{
    /// <summary>
    /// Shared by several cases, so its wrap modes must stay untouched; the loop and ping-pong cases
    /// change theirs on curves of their own.
    /// </summary>
    static readonly AnimationCurve Ramp = AnimationCurve.Linear(0, 0, 1, 10);

    public static TheoryData<string, AnimationCurve, float, float> Cases()
    {
        var hill = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 10), new Keyframe(2, 0));
        // The last two Keyframe arguments are the in and out tangents; slope 1 at both ends of the
        // span gives a straight line.
        var slopes = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 1, 0));
        // An infinite out tangent holds 0 right up to the next key, where the value jumps to 5.
        var step = new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 5));
        var loop = AnimationCurve.Linear(0, 0, 1, 10);
        loop.preWrapMode = loop.postWrapMode = WrapMode.Loop;
        var pingPong = AnimationCurve.Linear(0, 0, 1, 10);
        pingPong.preWrapMode = pingPong.postWrapMode = WrapMode.PingPong;
        // Looping takes 1.25 to 0.25 and -0.25 to 0.75, while ping-pong mirrors them to 0.75 and
        // 0.25. The smooth ease at a quarter is 3 * 0.0625 - 2 * 0.015625 = 0.15625.
        return new()
        {
            { "linear inside", Ramp, 0.25f, 2.5f },
            { "clamped before", Ramp, -1, 0 },
            { "clamped after", Ramp, 3, 10 },
            { "ease in out, a quarter", AnimationCurve.EaseInOut(0, 0, 1, 1), 0.25f, 0.15625f },
            { "ease in out, the middle", AnimationCurve.EaseInOut(0, 0, 1, 1), 0.5f, 0.5f },
            { "tangents of a straight line", slopes, 0.3f, 0.3f },
            { "a key in the middle", hill, 1, 10 },
            { "between flat keys", hill, 1.5f, 5 },
            { "a step holds", step, 0.99f, 0 },
            { "a step lands", step, 1, 5 },
            { "loop after", loop, 1.25f, 2.5f },
            { "loop before", loop, -0.25f, 7.5f },
            { "ping-pong after", pingPong, 1.25f, 7.5f },
            { "ping-pong before", pingPong, -0.25f, 2.5f },
            { "ping-pong second pass", pingPong, 2.25f, 2.5f },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_curve_evaluates_between_and_around_its_keys(string what, AnimationCurve curve, float time, float expected) =>
        Assert.True(MathF.Abs(curve.Evaluate(time) - expected) < 1e-4f, $"{what}: {curve.Evaluate(time)}");

    [Fact]
    public void Keys_stay_in_time_order_and_a_duplicate_time_is_refused()
    {
        var c = new AnimationCurve(new Keyframe(1, 1), new Keyframe(0, 0));
        // AddKey returns the index where the key landed, or -1 when its time is taken.
        Assert.Equal(1, c.AddKey(0.5f, 9));
        Assert.Equal(-1, c.AddKey(0.5f, 3));
        Assert.Equal([0f, 0.5f, 1f], c.Keys.Select(k => k.time));
        Assert.Equal(0, new AnimationCurve().Evaluate(3));
        Assert.Equal(4, new AnimationCurve(new Keyframe(2, 4)).Evaluate(0));
    }

    [Fact]
    public void Every_ease_meets_its_ends_without_a_jump()
    {
        // Walking the enum brings a newly added ease under these checks by itself.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 1e-6f)) < 0.01f, $"{ease} near 0");
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 1 - 1e-6f) - 1) < 0.01f, $"{ease} near 1");
            // The in-out eases join their halves at 0.5.
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0.5f - 1e-6f) - Easing.Evaluate(ease, 0.5f + 1e-6f)) < 0.01f, $"{ease} at the middle");
        }
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InOutQuad, 0.25f), 5);
        // The back eases leave the 0 to 1 range on the way, so an eased value can't be treated as
        // a clamped fraction.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f) > 1);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0);
    }
}
