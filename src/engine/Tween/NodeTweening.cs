using System.Numerics;
using SkiaSharp;

namespace Korvine.Engine;

public enum PathType
{
    Linear,
    /// <summary>A smooth curve through every waypoint.</summary>
    CatmullRom,
}

/// <summary>Tweens of a node's transform and a graphic's colour. Each tween's target is the node or graphic.</summary>
public static class NodeTweening
{
    static Tweener Make(object target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
    {
        var t = new ValueTweener<Vector2>(get, set, end, duration, DOTween.Vectors);
        t.target = target;
        return t;
    }

    static Tweener Make(object target, Func<float> get, Action<float> set, float end, float duration)
    {
        var t = new ValueTweener<float>(get, set, end, duration, DOTween.Floats);
        t.target = target;
        return t;
    }

    /// <summary>Moves the node to a point in its root's units.</summary>
    public static Tweener DOMove(this Node node, Vector2 endValue, float duration) =>
        Make(node, () => node.Position, v => node.Position = v, endValue, duration);

    public static Tweener DOMoveX(this Node node, float endValue, float duration) =>
        Make(node, () => node.Position.X, x => node.Position = node.Position with { X = x }, endValue, duration);

    public static Tweener DOMoveY(this Node node, float endValue, float duration) =>
        Make(node, () => node.Position.Y, y => node.Position = node.Position with { Y = y }, endValue, duration);

    /// <summary>Moves the node to a point in its parent's units.</summary>
    public static Tweener DOLocalMove(this Node node, Vector2 endValue, float duration) =>
        Make(node, () => node.LocalPosition, v => node.LocalPosition = v, endValue, duration);

    public static Tweener DOLocalMoveX(this Node node, float endValue, float duration) =>
        Make(node, () => node.LocalPosition.X, x => node.LocalPosition = node.LocalPosition with { X = x }, endValue, duration);

    public static Tweener DOLocalMoveY(this Node node, float endValue, float duration) =>
        Make(node, () => node.LocalPosition.Y, y => node.LocalPosition = node.LocalPosition with { Y = y }, endValue, duration);

    public static Tweener DOScale(this Node node, float endValue, float duration) =>
        node.DOScale(new Vector2(endValue), duration);

    public static Tweener DOScale(this Node node, Vector2 endValue, float duration) =>
        Make(node, () => node.LocalScale, v => node.LocalScale = v, endValue, duration);

    /// <summary>Turns the node to an angle in degrees (anticlockwise), through every angle on the way.</summary>
    public static Tweener DOLocalRotate(this Node node, float endDegrees, float duration) =>
        Make(node, () => node.LocalRotation, a => node.LocalRotation = a, endDegrees, duration);

    /// <summary>Moves the node along waypoints in its parent's units, starting from where it is, at an even speed.</summary>
    public static Tweener DOLocalPath(this Node node, Vector2[] path, float duration, PathType pathType = PathType.Linear) =>
        PathTween(node, () => node.LocalPosition, v => node.LocalPosition = v, path, duration, pathType);

    /// <summary>Moves the node along waypoints in its root's units.</summary>
    public static Tweener DOPath(this Node node, Vector2[] path, float duration, PathType pathType = PathType.Linear) =>
        PathTween(node, () => node.Position, v => node.Position = v, path, duration, pathType);

    static Tweener PathTween(Node node, Func<Vector2> get, Action<Vector2> set, Vector2[] waypoints, float duration, PathType type)
    {
        var points = waypoints.ToArray();
        var t = new ValueTweener<Vector2>(get, set, points.Length > 0 ? points[^1] : Vector2.Zero, duration, DOTween.Vectors);
        t.target = node;
        TweenPath? path = null;
        var last = Vector2.Zero;
        t.OnStartup = start =>
        {
            // Relative waypoints are offsets from the start.
            var course = t.relative ? points.Select(p => p + start).ToArray() : points;
            path = new TweenPath([start, .. course], type);
            last = course.Length > 0 ? course[^1] : start;
        };
        t.Shape = f => path!.Evaluate(f);
        t.ShapeChange = () => last - t.StartValue;
        return t;
    }

    /// <summary>Swings the scale out by <paramref name="punch"/> and back, ending where it started.</summary>
    /// <param name="vibrato">Swings over the duration.</param>
    /// <param name="elasticity">0 swings to one side only; 1 swings as far the other way.</param>
    public static Tweener DOPunchScale(this Node node, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Punch(node, () => node.LocalScale, v => node.LocalScale = v, punch, duration, vibrato, elasticity);

    public static Tweener DOPunchPosition(this Node node, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Punch(node, () => node.LocalPosition, v => node.LocalPosition = v, punch, duration, vibrato, elasticity);

    static Tweener Punch(Node node, Func<Vector2> get, Action<Vector2> set, Vector2 punch, float duration, int vibrato, float elasticity)
    {
        var t = new ValueTweener<Vector2>(get, set, Vector2.Zero, duration, DOTween.Vectors);
        t.target = node;
        t.ease = Ease.Linear;
        var swings = Math.Max(1, vibrato);
        var back = Math.Clamp(elasticity, 0, 1);
        t.Shape = f =>
        {
            var wave = MathF.Sin(f * swings * 2 * MathF.PI);
            if (wave < 0) wave *= back;
            return t.StartValue + punch * (wave * (1 - f));
        };
        return t;
    }

    public static Tweener DOColor(this Graphic graphic, SKColor endValue, float duration)
    {
        var t = new ValueTweener<SKColor>(() => graphic.color, c => graphic.color = c, endValue, duration, DOTween.Colors);
        t.target = graphic;
        return t;
    }

    /// <summary>Tweens the colour's alpha, 0 clear to 1 opaque.</summary>
    public static Tweener DOFade(this Graphic graphic, float endAlpha, float duration) =>
        Make(graphic, () => graphic.color.Alpha / 255f,
            a => graphic.color = graphic.color.WithAlpha((byte)Math.Clamp(MathF.Round(a * 255), 0, 255)), endAlpha, duration);

    /// <summary>Kills the node's tweens; with <paramref name="complete"/> they first jump to their ends.</summary>
    public static int DOKill(this Node node, bool complete = false) => DOTween.Kill(node, complete);

    public static int DOKill(this Graphic graphic, bool complete = false) => DOTween.Kill(graphic, complete);
}

/// <summary>A course through points, walked at an even speed: each point is reached at its share of the length.</summary>
internal sealed class TweenPath
{
    const int Samples = 16;
    readonly Vector2[] points;
    readonly PathType type;
    readonly float[] lengths; // cumulative along each segment's samples
    readonly float total;

    internal TweenPath(Vector2[] points, PathType type)
    {
        this.points = points;
        this.type = type;
        var segments = Math.Max(0, points.Length - 1);
        var per = type == PathType.Linear ? 1 : Samples;
        lengths = new float[segments * per + 1];
        var k = 1;
        for (var s = 0; s < segments; s++)
        {
            var prev = Point(s, 0);
            for (var j = 1; j <= per; j++)
            {
                var p = Point(s, (float)j / per);
                lengths[k] = lengths[k - 1] + Vector2.Distance(prev, p);
                prev = p;
                k++;
            }
        }
        total = lengths[^1];
    }

    Vector2 Point(int segment, float u)
    {
        var p1 = points[segment];
        var p2 = points[segment + 1];
        if (type == PathType.Linear) return Vector2.Lerp(p1, p2, u);
        var p0 = segment > 0 ? points[segment - 1] : p1 + (p1 - p2);
        var p3 = segment + 2 < points.Length ? points[segment + 2] : p2 + (p2 - p1);
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2 * p1 + (p2 - p0) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (3 * p1 - p0 - 3 * p2 + p3) * u3);
    }

    internal Vector2 Evaluate(float fraction)
    {
        if (points.Length == 1 || total <= 0) return points[^1];
        if (fraction <= 0) return points[0];
        if (fraction >= 1) return points[^1];
        var d = fraction * total;
        var i = Array.BinarySearch(lengths, d);
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, lengths.Length - 1);
        var span = lengths[i] - lengths[i - 1];
        var local = span > 0 ? (d - lengths[i - 1]) / span : 0;
        var per = type == PathType.Linear ? 1 : Samples;
        var sample = i - 1;
        return Point(sample / per, (sample % per + local) / per);
    }
}
