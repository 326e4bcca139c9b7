/*
 * Draws a polyline by rebuilding its shape on each draw: the setters only store values and call
 * SetDirty. Draw copies the points into y-down local space, measures the running length along
 * them, and has Pieces cut that length into dashes, or one piece when there is no dash. DrawPiece
 * then paints each piece, as a single stroke when its width is even and as quads with discs when
 * it changes. Positions on the line are passed around as distances from its start, which At turns
 * back into points and WidthAt, after division by the total, into widths.
 */
using System.Numerics;
using SkiaSharp;

namespace Korvine.Engine;

/// <summary>
/// A polyline of one colour (<see cref="Graphic.color"/>), in the node's local units (or its root's with
/// <see cref="useWorldSpace"/>), with a width along its length, round ends and corners, and optional dashes.
/// </summary>
public sealed class LineRenderer : Graphic
{
    readonly List<Vector2> points = [];
    float widthStart = 0.1f, widthEnd = 0.1f, multiplier = 1, dash, gap;
    AnimationCurve? curve;
    bool worldSpace, closed, rounded = true;

    /// <summary>
    /// Shrinking drops points from the end and growing adds points at (0, 0); a negative count is
    /// taken as 0.
    /// </summary>
    public int positionCount
    {
        get => points.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < points.Count) points.RemoveRange(value, points.Count - value);
            while (points.Count < value) points.Add(Vector2.Zero);
            SetDirty();
        }
    }

    /// <summary>
    /// The index must be below positionCount, or the list throws; raise the count first to add
    /// points.
    /// </summary>
    public void SetPosition(int index, Vector2 position)
    {
        points[index] = position;
        SetDirty();
    }

    public Vector2 GetPosition(int index) => points[index];

    /// <summary>Replaces every point.</summary>
    public void SetPositions(IEnumerable<Vector2> positions)
    {
        points.Clear();
        points.AddRange(positions);
        SetDirty();
    }

    public float startWidth { get => widthStart; set { widthStart = value; SetDirty(); } }
    public float endWidth { get => widthEnd; set { widthEnd = value; SetDirty(); } }
    public float widthMultiplier { get => multiplier; set { multiplier = value; SetDirty(); } }
    /// <summary>Width over the length from 0 to 1; when set it replaces the start and end widths.</summary>
    public AnimationCurve? widthCurve { get => curve; set { curve = value; SetDirty(); } }
    /// <summary>The line has one colour: setting either end sets it.</summary>
    public SKColor startColor { get => color; set => color = value; }
    public SKColor endColor { get => color; set => color = value; }
    public bool useWorldSpace { get => worldSpace; set { worldSpace = value; SetDirty(); } }
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get => closed; set { closed = value; SetDirty(); } }
    public bool roundCaps { get => rounded; set { rounded = value; SetDirty(); } }
    /// <summary>Dash and gap lengths in local units; a dash length of 0 draws the line whole.</summary>
    public float dashLength { get => dash; set { dash = Math.Max(0, value); SetDirty(); } }
    public float gapLength { get => gap; set { gap = Math.Max(0, value); SetDirty(); } }

    /// <summary>
    /// Here u is the fraction of the whole line. Widths 0.1 to 0.3 with multiplier 2 give 0.4 at u
    /// = 0.5; the multiplier scales the curve too.
    /// </summary>
    float WidthAt(float u) => (curve?.Evaluate(u) ?? widthStart + (widthEnd - widthStart) * u) * multiplier;

    protected internal override void Draw(SKCanvas canvas, SKRect rect)
    {
        if (points.Count < 2 || color.Alpha == 0) return;
        var local = new List<Vector2>(points.Count + 1);
        var toLocal = Matrix3x2.Identity;
        // Undoes the node's own transform: with the node moved by (2, 0), a point at (5, 0)
        // becomes local (3, 0). Only positions are converted; widths and dash lengths stay in
        // local units.
        if (worldSpace) Matrix3x2.Invert(node.LocalToRoot, out toLocal);
        foreach (var p in points)
        {
            var q = worldSpace ? Vector2.Transform(p, toLocal) : p;
            local.Add(new Vector2(q.X, -q.Y)); // y down for drawing
        }
        // With two points, closing would only retrace the one segment.
        if (closed && local.Count > 2) local.Add(local[0]);

        // Distance from the start to each point: (0,0), (3,0), (3,4) give 0, 3, 7.
        var along = new float[local.Count];
        for (var i = 1; i < local.Count; i++) along[i] = along[i - 1] + Vector2.Distance(local[i - 1], local[i]);
        var total = along[^1];
        // Coinciding points leave no length, and DrawPiece divides by it.
        if (total <= 0) return;

        // Overlapping pieces are drawn opaque inside one layer, so a see-through line has no darker joints.
        var layered = color.Alpha < 255;
        if (layered)
        {
            using var layer = new SKPaint { Color = SKColors.White.WithAlpha(color.Alpha) };
            canvas.SaveLayer(layer);
        }
        using var paint = new SKPaint { Color = color.WithAlpha(255), IsAntialias = true };
        foreach (var (from, to) in Pieces(total))
            DrawPiece(canvas, paint, local, along, total, from, to);
        if (layered) canvas.Restore();
    }

    /// <summary>
    /// Total 10, dash 3 and gap 1 give 0–3, 4–7 and 8–10, the last cut at the line's end.
    /// </summary>
    IEnumerable<(float From, float To)> Pieces(float total)
    {
        if (dash <= 0) { yield return (0, total); yield break; }
        for (var s = 0f; s < total; s += dash + Math.Max(gap, 0.0001f))
            yield return (s, Math.Min(total, s + dash));
    }

    /// <summary>
    /// The width is sampled at the piece's two ends and at the corners strictly between them, by
    /// their place on the whole line, so dashes follow the overall taper.
    /// </summary>
    void DrawPiece(SKCanvas canvas, SKPaint paint, List<Vector2> pts, float[] along, float total, float from, float to)
    {
        var piece = new List<(Vector2 P, float W)> { (At(pts, along, from), WidthAt(from / total)) };
        for (var i = 1; i < pts.Count - 1; i++)
            if (along[i] > from && along[i] < to) piece.Add((pts[i], WidthAt(along[i] / total)));
        piece.Add((At(pts, along, to), WidthAt(to / total)));

        var constant = piece.TrueForAll(v => MathF.Abs(v.W - piece[0].W) < 1e-4f);
        if (constant)
        {
            using var builder = new SKPathBuilder();
            builder.MoveTo(piece[0].P.X, piece[0].P.Y);
            for (var i = 1; i < piece.Count; i++) builder.LineTo(piece[i].P.X, piece[i].P.Y);
            using var path = builder.Detach();
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = piece[0].W;
            paint.StrokeCap = rounded ? SKStrokeCap.Round : SKStrokeCap.Butt;
            paint.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawPath(path, paint);
            return;
        }

        // A changing width: a quad per segment, with discs at the corners (and the ends, when round).
        paint.Style = SKPaintStyle.Fill;
        for (var i = 1; i < piece.Count; i++)
        {
            var (a, wa) = piece[i - 1];
            var (b, wb) = piece[i];
            var d = b - a;
            // Normalizing a zero vector would give NaN corners.
            if (d.LengthSquared() <= 0) continue;
            // Unit normal to the segment: d = (3, 4) gives (-0.8, 0.6). Half the width goes to
            // either side.
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
            using var builder = new SKPathBuilder();
            builder.AddPoly([Sk(a + n * wa / 2), Sk(b + n * wb / 2), Sk(b - n * wb / 2), Sk(a - n * wa / 2)], true);
            using var quad = builder.Detach();
            canvas.DrawPath(quad, paint);
        }
        for (var i = 0; i < piece.Count; i++)
        {
            // Inner corners get a disc whatever roundCaps says, filling the wedge between
            // neighbouring quads.
            var end = i == 0 || i == piece.Count - 1;
            if (end && !rounded) continue;
            canvas.DrawCircle(piece[i].P.X, piece[i].P.Y, piece[i].W / 2, paint);
        }
    }

    static SKPoint Sk(Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Interpolates in the first segment whose end reaches the distance: with lengths 0, 3, 7,
    /// distance 5 is halfway along the second. The last segment takes anything beyond, clamped to
    /// its end.
    /// </summary>
    static Vector2 At(List<Vector2> pts, float[] along, float distance)
    {
        for (var i = 1; i < pts.Count; i++)
        {
            if (along[i] < distance && i < pts.Count - 1) continue;
            var span = along[i] - along[i - 1];
            var t = span > 0 ? Math.Clamp((distance - along[i - 1]) / span, 0, 1) : 0;
            return Vector2.Lerp(pts[i - 1], pts[i], t);
        }
        return pts[^1];
    }
}
