/*
 * Narrows the canvas's current clip to the share of a rectangle that a fill amount leaves visible;
 * the clip outlasts the call, so the caller saves the canvas first and restores it after drawing,
 * as Image.Draw does.
 */
using SkiaSharp;

namespace Korvine.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Clips a drawing to part of its rectangle: bars fill from one side, clock rings sweep round.</summary>
public static class Fill
{
    /// <param name="origin">Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 top, 1 right, 2 bottom, 3 left.</param>
    public static void Clip(SKCanvas canvas, SKRect r, FillMethod method, float amount, int origin, bool clockwise)
    {
        amount = Math.Clamp(amount, 0, 1);
        switch (method)
        {
            case FillMethod.Horizontal:
                canvas.ClipRect(origin == 0 ? new SKRect(r.Left, r.Top, r.Left + r.Width * amount, r.Bottom)
                    : new SKRect(r.Right - r.Width * amount, r.Top, r.Right, r.Bottom));
                break;
            case FillMethod.Vertical:
                // Y points down, so a fill from the bottom moves the top edge: 0.25 of 0 to 100
                // shows 75 to 100.
                canvas.ClipRect(origin == 0 ? new SKRect(r.Left, r.Bottom - r.Height * amount, r.Right, r.Bottom)
                    : new SKRect(r.Left, r.Top, r.Right, r.Top + r.Height * amount));
                break;
            case FillMethod.Radial360:
                if (amount >= 1) break;
                using (var builder = new SKPathBuilder())
                {
                    // Skia counts degrees clockwise from the right, so origin 0 starts at -90
                    // (top) and 3 at 180 (left).
                    var start = -90f + 90f * origin;
                    // Three times the rectangle's size, so the arc clears the corners and only the
                    // wedge's straight sides cut.
                    var big = SKRect.Inflate(r, r.Width, r.Height);
                    builder.MoveTo(r.MidX, r.MidY);
                    builder.ArcTo(big, start, (clockwise ? 1 : -1) * 360f * amount, false);
                    builder.Close();
                    using var path = builder.Detach();
                    canvas.ClipPath(path, antialias: true);
                }
                break;
        }
    }
}
