using SkiaSharp;

namespace Korvine.Engine;

public enum ShapeKind { RoundedRect, Ellipse }

/// <summary>How a drawn shape looks. Sizes are in the node's units. A record, so a widget swaps whole looks per state.</summary>
public sealed record ShapeStyle
{
    public ShapeKind Kind { get; init; }
    /// <summary>One colour is flat; more make a top-to-bottom gradient (at <see cref="FillStops"/>, or evenly).</summary>
    public SKColor[] Fill { get; init; } = [SKColors.White];
    public float[]? FillStops { get; init; }
    public float Radius { get; init; }
    /// <summary>Radius of half the shorter side, whatever the size.</summary>
    public bool Pill { get; init; }
    public SKColor Stroke { get; init; }
    public float StrokeWidth { get; init; }
    public SKColor Shadow { get; init; }
    public float ShadowY { get; init; } = 6;
    public float ShadowSigma { get; init; } = 7;
    /// <summary>A blurred halo of this colour round the shape.</summary>
    public SKColor Glow { get; init; }
    public float GlowSigma { get; init; } = 5;
    /// <summary>The same shape in this colour showing below the face: a button's lip.</summary>
    public SKColor Lip { get; init; }
    public float LipY { get; init; }
    /// <summary>A white sheen over the top of the face, inset from its edge; off at 0 height.</summary>
    public float GlossInset { get; init; } = 4;
    public float GlossHeight { get; init; }
    public byte GlossTopAlpha { get; init; } = 140;
    public byte GlossBottomAlpha { get; init; } = 13;

    public static ShapeStyle Flat(SKColor c, float radius = 0) => new() { Fill = [c], Radius = radius };
}

/// <summary>A rounded rectangle or ellipse drawn in code: gradient face, edge, lip, gloss, shadow and glow.</summary>
public sealed class Shape : Graphic
{
    ShapeStyle look = new();
    FillMethod method;
    float amount = 1;
    int origin;
    bool cw = true;

    public ShapeStyle style { get => look; set { if (!ReferenceEquals(look, value)) { look = value; SetDirty(); } } }
    public FillMethod fillMethod { get => method; set { if (method != value) { method = value; SetDirty(); } } }
    public float fillAmount { get => amount; set { value = Math.Clamp(value, 0, 1); if (amount != value) { amount = value; SetDirty(); } } }
    public int fillOrigin { get => origin; set { if (origin != value) { origin = value; SetDirty(); } } }
    public bool fillClockwise { get => cw; set { if (cw != value) { cw = value; SetDirty(); } } }

    protected internal override void Draw(SKCanvas canvas, SKRect rect)
    {
        if (color.Alpha == 0) return;
        if (!PixelCache.DeviceRect(canvas, rect, out var px))
        {
            Paint(canvas, rect, look, color, method, amount, origin, cw);
            return;
        }
        var image = Cached(look, rect, px, out var margin);
        if (image == null) return;
        canvas.Save();
        if (method != FillMethod.None) Fill.Clip(canvas, rect, method, amount, origin, cw);
        if (color == SKColors.White) PixelCache.Blit(canvas, image, px.Left - margin, px.Top - margin);
        else
        {
            using var filter = SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate);
            using var paint = new SKPaint { ColorFilter = filter };
            PixelCache.Blit(canvas, image, px.Left - margin, px.Top - margin, paint);
        }
        canvas.Restore();
    }

    // Shapes of one style and size share one raster: a list's rows, a screen's inputs.
    static readonly Dictionary<(ShapeStyle, int, int, int, int), Raster> rasters = [];

    sealed class Raster(SKImage image, int margin)
    {
        public readonly SKImage Image = image;
        public readonly int Margin = margin;
        public long Used = Renderer.FrameNumber;
    }

    /// <summary>How many shape rasters are kept.</summary>
    internal static int RasterCount => rasters.Count;

    /// <summary>Lets go of rasters not drawn since the frame given, as <see cref="Sprite"/> does.</summary>
    internal static void Sweep(long before)
    {
        List<(ShapeStyle, int, int, int, int)>? stale = null;
        foreach (var (key, r) in rasters)
            if (r.Used < before) (stale ??= []).Add(key);
        if (stale == null) return;
        foreach (var key in stale)
        {
            rasters[key].Image.Dispose();
            rasters.Remove(key);
        }
    }

    static SKImage? Cached(ShapeStyle s, SKRect rect, SKRectI px, out int margin)
    {
        var key = (s, px.Width, px.Height, (int)MathF.Round(rect.Width * 16), (int)MathF.Round(rect.Height * 16));
        if (rasters.TryGetValue(key, out var hit))
        {
            hit.Used = Renderer.FrameNumber;
            margin = hit.Margin;
            return hit.Image;
        }
        margin = 0;
        if (px.Width > 4096 || px.Height > 4096) return null;
        if (rasters.Count > 256)
        {
            foreach (var r in rasters.Values) r.Image.Dispose();
            rasters.Clear();
        }
        var sx = px.Width / rect.Width;
        var sy = px.Height / rect.Height;
        // Room round the shape for its shadow, glow and lip.
        var extra = Math.Max(s.Shadow.Alpha > 0 ? Math.Abs(s.ShadowY) + s.ShadowSigma * 3 + Math.Max(0, s.LipY) : 0,
            Math.Max(s.Glow.Alpha > 0 ? s.GlowSigma * 3 : 0, Math.Abs(s.LipY)));
        margin = (int)MathF.Ceiling(extra * Math.Max(sx, sy)) + 1;
        using var surface = PixelCache.Surface(px.Width + 2 * margin, px.Height + 2 * margin);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        c.Translate(margin, margin);
        c.Scale(sx, sy);
        Paint(c, new SKRect(0, 0, rect.Width, rect.Height), s, SKColors.White);
        var image = surface.Snapshot();
        rasters[key] = new Raster(image, margin);
        return image;
    }

    /// <summary>Draws a style into a rectangle (y down): for graphics that draw several shapes of their own.</summary>
    public static void Paint(SKCanvas canvas, SKRect rect, ShapeStyle s, SKColor tint, FillMethod method = FillMethod.None,
        float amount = 1, int origin = 0, bool clockwise = true)
    {
        if (tint.Alpha == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var layered = tint != SKColors.White;
        if (layered)
        {
            using var filter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate);
            using var lp = new SKPaint { ColorFilter = filter };
            canvas.SaveLayer(lp);
        }
        else canvas.Save();
        if (method != FillMethod.None) Fill.Clip(canvas, rect, method, amount, origin, clockwise);

        var radius = s.Pill ? Math.Min(rect.Width, rect.Height) / 2 : Math.Min(s.Radius, Math.Min(rect.Width, rect.Height) / 2);
        using var paint = new SKPaint { IsAntialias = true };

        if (s.Shadow.Alpha > 0)
        {
            var sr = rect;
            sr.Offset(0, s.ShadowY);
            if (s.Lip.Alpha > 0) sr.Bottom += s.LipY;
            paint.Color = s.Shadow;
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s.ShadowSigma);
            paint.MaskFilter = blur;
            Figure(canvas, sr, radius, s.Kind, paint);
            paint.MaskFilter = null;
        }
        if (s.Glow.Alpha > 0)
        {
            paint.Color = s.Glow;
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Outer, s.GlowSigma);
            paint.MaskFilter = blur;
            Figure(canvas, rect, radius, s.Kind, paint);
            paint.MaskFilter = null;
        }
        if (s.Lip.Alpha > 0 && s.LipY != 0)
        {
            var lr = rect;
            lr.Offset(0, s.LipY);
            paint.Color = s.Lip;
            Figure(canvas, lr, radius, s.Kind, paint);
        }
        if (s.Fill.Length == 1) paint.Color = s.Fill[0];
        else if (s.Fill.Length > 1)
        {
            paint.Color = SKColors.White;
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom),
                s.Fill, s.FillStops, SKShaderTileMode.Clamp);
        }
        if (s.Fill.Length > 0) Figure(canvas, rect, radius, s.Kind, paint);
        paint.Shader?.Dispose();
        paint.Shader = null;

        if (s.GlossHeight > 0)
        {
            var inset = s.GlossInset;
            var gr = new SKRect(rect.Left + inset, rect.Top + inset, rect.Right - inset, rect.Top + rect.Height * s.GlossHeight);
            if (gr.Height > 0 && gr.Width > 0)
            {
                paint.Color = SKColors.White;
                paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, gr.Top), new SKPoint(0, gr.Bottom),
                    [SKColors.White.WithAlpha(s.GlossTopAlpha), SKColors.White.WithAlpha(s.GlossBottomAlpha)], SKShaderTileMode.Clamp);
                Figure(canvas, gr, Math.Max(0, Math.Min(radius - inset, gr.Height / 2)), s.Kind, paint);
                paint.Shader.Dispose();
                paint.Shader = null;
            }
        }
        if (s.StrokeWidth > 0 && s.Stroke.Alpha > 0)
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = s.StrokeWidth;
            paint.Color = s.Stroke;
            var h = s.StrokeWidth / 2;
            Figure(canvas, new SKRect(rect.Left + h, rect.Top + h, rect.Right - h, rect.Bottom - h), Math.Max(0, radius - h), s.Kind, paint);
        }
        canvas.Restore();
    }

    static void Figure(SKCanvas canvas, SKRect r, float radius, ShapeKind kind, SKPaint paint)
    {
        if (kind == ShapeKind.Ellipse) canvas.DrawOval(r, paint);
        else if (radius <= 0) canvas.DrawRect(r, paint);
        else canvas.DrawRoundRect(r, radius, radius, paint);
    }
}
