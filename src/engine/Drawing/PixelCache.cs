using SkiaSharp;

namespace Korvine.Engine;

/// <summary>
/// Draws cached pictures pixel for pixel. Filtering a scaled or half-pixel-placed image, and redrawing gradients and
/// blurs, cost far more than copying pixels, so art is rasterised at its exact size on screen and copied there.
/// </summary>
public static class PixelCache
{
    /// <summary>The layout the window's surface and snapshots use, so copies need no conversion.</summary>
    public static readonly SKColorType ColorType = SKColorType.Bgra8888;

    /// <summary>
    /// Where a local rectangle lands in device pixels, rounded out, when the canvas only scales (positively) and
    /// moves; false when it rotates, skews or mirrors, and the caller must draw the slow way.
    /// </summary>
    public static bool DeviceRect(SKCanvas canvas, SKRect local, out SKRectI device)
    {
        var m = canvas.TotalMatrix;
        device = default;
        if (m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.ScaleX <= 0 || m.ScaleY <= 0) return false;
        var r = m.MapRect(local);
        device = new SKRectI((int)MathF.Round(r.Left), (int)MathF.Round(r.Top), (int)MathF.Round(r.Right), (int)MathF.Round(r.Bottom));
        return device.Width > 0 && device.Height > 0;
    }

    /// <summary>Copies an image to device pixels, keeping the current clip.</summary>
    public static void Blit(SKCanvas canvas, SKImage image, int x, int y, SKPaint? paint = null)
    {
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(image, x, y, new SKSamplingOptions(SKFilterMode.Nearest), paint);
        canvas.Restore();
    }

    public static SKSurface Surface(int w, int h) =>
        SKSurface.Create(new SKImageInfo(w, h, ColorType, SKAlphaType.Premul));
}
