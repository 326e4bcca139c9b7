/*
 * Draws the routes that movable tokens would take. ShowHint writes the cell positions of each
 * route into a LineRenderer, then CurvedLineRenderer reads them back, has LineSmoother add points
 * between them and stores the curve in the same line. HintTarget marks the line's last point when
 * it is drawn. The cells must be written before SetHint runs, and ClearHint hides the lines again,
 * which GameManager does as each turn opens.
 */
using System.Numerics;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Ludo;

/// <summary>Replaces a line's corner points by a smooth curve through them.</summary>
public sealed class CurvedLineRenderer : Component
{
    /// <summary>
    /// Wanted distance between curve points, in the same units as the line's positions.
    /// </summary>
    public float lineSegmentSize = 0.15f;
    public float lineWidth = 0.1f;
    public bool showGizmos = true;
    public float gizmoSize = 0.1f;
    public SKColor gizmoColor = new(255, 0, 0, 128);
    public List<Node> linePoints = [];
    public List<Vector2> linePositions = [];
    public List<Vector2> linePositionsOld = [];
    public LineRenderer line = null!;

    protected override void Awake() => line ??= GetComponent<LineRenderer>()!;

    public void SetHint()
    {
        GetPoints();
        SetPointsToLine();
    }

    /// <summary>
    /// Takes the points from the line itself. After smoothing the line holds the curve, so the
    /// plain corners have to be written again before another SetHint.
    /// </summary>
    public void GetPoints()
    {
        linePositions = [];
        for (var i = 0; i < line.positionCount; i++) linePositions.Add(line.GetPosition(i));
    }

    public void SetPointsToLine()
    {
        if (linePositionsOld.Count != linePositions.Count) linePositionsOld = [.. Enumerable.Repeat(Vector2.Zero, linePositions.Count)];
        var changed = false;
        for (var i = 0; i < linePositions.Count; i++)
            if (linePositions[i] != linePositionsOld[i]) { changed = true; break; }
        if (!changed) return;
        LudoHost.Log("Create");
        var smooth = LineSmoother.SmoothLine([.. linePositions], lineSegmentSize);
        LudoHost.Log("new size" + smooth.Length);
        line.positionCount = smooth.Length;
        line.SetPositions(smooth);
        line.startWidth = line.endWidth = lineWidth;
    }
}

/// <summary>Samples a smooth curve through a line's points at roughly even spacing.</summary>
public static class LineSmoother
{
    public static Vector2[] SmoothLine(Vector2[] inputPoints, float segmentSize)
    {
        var n = inputPoints.Length;
        // Fewer than two points have no direction to follow, and a segment size of zero or less
        // cannot divide a distance; the points come back as a copy.
        if (n < 2 || segmentSize <= 0) return [.. inputPoints];
        var output = new List<Vector2>();
        for (var i = 0; i < n; i++)
        {
            output.Add(inputPoints[i]);
            if (i + 1 >= n) break;
            // Whole segments that fit between two points: a distance of 100 at size 22 gives 4, so
            // points are added at 0.25, 0.5 and 0.75. Below two segments nothing is added.
            var s = (int)(Vector2.Distance(inputPoints[i], inputPoints[i + 1]) / segmentSize);
            for (var k = 1; k < s; k++) output.Add(Evaluate(inputPoints, i, k / (float)s));
        }
        return [.. output];
    }

    // Cubic Hermite between keys i and i + 1, one time unit apart, with smoothed (averaged) tangents.
    static Vector2 Evaluate(Vector2[] p, int i, float t)
    {
        var m0 = Tangent(p, i);
        var m1 = Tangent(p, i + 1);
        float t2 = t * t, t3 = t2 * t;
        // At t = 0 only p[i] has weight and at t = 1 only p[i + 1], so the curve passes through
        // the given points. At 0.5 the weights are 0.5, 0.125, 0.5 and -0.125.
        return (2 * t3 - 3 * t2 + 1) * p[i] + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * p[i + 1] + (t3 - t2) * m1;
    }

    /// <summary>
    /// The ends have one neighbour and use the single step to it. Inner points average both steps:
    /// for (0,0), (10,0), (10,10) the middle tangent is (5,5), which rounds the corner.
    /// </summary>
    static Vector2 Tangent(Vector2[] p, int i)
    {
        if (i == 0) return p[1] - p[0];
        if (i == p.Length - 1) return p[i] - p[i - 1];
        return (p[i + 1] - p[i - 1]) / 2;
    }
}

/// <summary>A ring on the cell a hint line ends at: where the token would land.</summary>
public sealed class HintTarget : Graphic
{
    public LineRenderer line = null!;
    public float radius = 34;

    protected override void Draw(SKCanvas canvas, SKRect rect)
    {
        if (line == null || line.positionCount < 2) return;
        // The line's points are in root space, while drawing happens in this node's own space.
        Matrix3x2.Invert(node.LocalToRoot, out var toLocal);
        var end = Vector2.Transform(line.GetPosition(line.positionCount - 1), toLocal);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = line.color };
        // Y is negated because the canvas counts downwards and node coordinates count upwards.
        canvas.DrawCircle(end.X, -end.Y, radius, paint);
        paint.Style = SKPaintStyle.Fill;
        canvas.DrawCircle(end.X, -end.Y, radius * 0.35f, paint);
    }
}

/// <summary>Draws, for each movable token on the board, the way it would go with the single pending value.</summary>
public sealed class HintManager : Component
{
    public static HintManager? Instance { get; private set; }
    public List<LineRenderer> Lrs = [];

    protected override void Start() => Instance = this;

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>
    /// Startpos holds one place on the way per token, with -1 for a token that gets no hint. The
    /// caller must ensure that start plus DiceTotal still lies on the way, as it is indexed
    /// unchecked.
    /// </summary>
    public void ShowHint(int id, List<int> Startpos, int DiceTotal)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var way = gm.Game[id].Way;
        for (var k = 0; k < Startpos.Count && k < Lrs.Count; k++)
        {
            // The skipped line is left as it was, so an earlier hint stays visible unless
            // ClearHint ran first.
            if (Startpos[k] == -1) continue;
            var line = Lrs[k];
            line.node.SetActive(true);
            // One point more than the steps, to include the starting cell: from place 10 with a 4,
            // the points are cells 10 to 14.
            line.positionCount = DiceTotal + 1;
            for (var j = 0; j <= DiceTotal; j++)
            {
                line.SetPosition(j, way[Startpos[k] + j].node.Position);
                LudoHost.Log("ShowHint " + k);
            }
            line.GetComponent<CurvedLineRenderer>()?.SetHint();
        }
    }

    public void ClearHint()
    {
        foreach (var l in Lrs)
        {
            l.node.SetActive(false);
            l.positionCount = 2;
        }
    }
}
