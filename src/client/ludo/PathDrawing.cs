/*
 * Lets a path still under construction be drawn directly, disposing the temporary snapshot
 * afterwards.
 */
using SkiaSharp;

namespace Korvine.Client.Ludo;

static class PathDrawing
{
    public static void DrawPathOf(this SKCanvas canvas, SKPathBuilder path, SKPaint paint)
    {
        using var shape = path.Snapshot();
        canvas.DrawPath(shape, paint);
    }
}
