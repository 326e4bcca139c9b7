using System.Numerics;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Korvine.Engine;

/// <summary>
/// A picture to draw: vector art (an SVG), rasterised once for each size it is drawn at on screen and cached, or a
/// decoded bitmap. Parsing an SVG is deferred to its first draw, so building a screen costs nothing.
/// </summary>
public sealed partial class Sprite
{
    /// <summary>
    /// Parse vector art on a worker thread and draw nothing until it is ready (the window sets this, so parsing stays
    /// off the first frames). Off by default, so the headless host gets every pixel at once.
    /// </summary>
    public static bool BackgroundLoading { get; set; }

    static Task? warming;

    /// <summary>
    /// Readies the SVG reader's code on a worker thread, so the first SVG drawn on the main thread does not pay for it.
    /// A host calls this at start; calling it again does nothing.
    /// </summary>
    public static Task WarmUp() => warming ??= Task.Run(() =>
    {
        try { FromSvgText("""<svg xmlns="http://www.w3.org/2000/svg" width="1" height="1"><rect width="1" height="1"/></svg>""").Load(); }
        catch (Exception) { }
    });

    readonly Func<Stream>? openSvg;
    SKPicture? picture;
    SKImage? image;
    Task? loading;
    readonly object gate = new();
    readonly List<(int W, int H, SKImage Image)> rasters = [];
    // The frame each raster was last drawn in, beside the list so that its order (oldest made first) stays.
    readonly List<long> rasterUsed = [];
    // Sprites holding rasters, for the sweep after each drawn frame; drawing happens on the main thread only.
    static readonly HashSet<Sprite> holding = [];

    public string name { get; }
    /// <summary>The natural size: the SVG's width and height, or the bitmap's pixels.</summary>
    public Vector2 size { get; }
    public float aspect => size.Y == 0 ? 1 : size.X / size.Y;

    Sprite(string name, Vector2 size, Func<Stream>? openSvg, SKImage? image)
    {
        this.name = name;
        this.size = size;
        this.openSvg = openSvg;
        this.image = image;
    }

    public static Sprite FromSvg(Func<Stream> open, string name = "svg")
    {
        using var s = open();
        var head = new byte[2048];
        var n = s.Read(head, 0, head.Length);
        return new Sprite(name, SvgSize(System.Text.Encoding.UTF8.GetString(head, 0, n)), open, null);
    }

    public static Sprite FromSvgText(string svg, string name = "svg")
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(svg);
        return new Sprite(name, SvgSize(svg), () => new MemoryStream(bytes), null);
    }

    public static Sprite FromImage(SKImage image, string name = "image") => new(name, new(image.Width, image.Height), null, image);

    public static Sprite FromBitmap(SKBitmap bitmap, string name = "bitmap") => FromImage(SKImage.FromBitmap(bitmap), name);

    /// <summary>A PNG or JPEG (or any format Skia decodes).</summary>
    public static Sprite FromEncoded(byte[] data, string name = "image")
    {
        var image = SKImage.FromEncodedData(data) ?? throw new ArgumentException($"{name}: not a decodable image");
        return FromImage(image, name);
    }

    static Vector2 SvgSize(string head)
    {
        var tag = SvgTag().Match(head);
        if (!tag.Success) return new(100, 100);
        var t = tag.Value;
        float Attr(string a)
        {
            var m = Regex.Match(t, $@"\s{a}=""([\d.]+)");
            return m.Success ? float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
        }
        var w = Attr("width");
        var h = Attr("height");
        if (w > 0 && h > 0) return new(w, h);
        var vb = Regex.Match(t, @"viewBox=""[-\d.]+[ ,]+[-\d.]+[ ,]+([\d.]+)[ ,]+([\d.]+)");
        if (vb.Success)
            return new(float.Parse(vb.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
                float.Parse(vb.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        return new(100, 100);
    }

    [GeneratedRegex("<svg[^>]*>", RegexOptions.Singleline)]
    private static partial Regex SvgTag();

    /// <summary>How many sizes are rasterised and kept.</summary>
    public int RasterCount => rasters.Count;

    /// <summary>Whether the sprite can draw now (vector art parsed, or a bitmap).</summary>
    public bool IsReady => image != null || picture != null;

    /// <summary>Parses vector art now, on this thread.</summary>
    public void Load()
    {
        if (IsReady || openSvg == null) return;
        lock (gate)
        {
            if (picture != null) return;
            using var s = openSvg();
            picture = VectorArt.Picture(s, name);
        }
    }

    bool EnsureLoaded()
    {
        if (IsReady) return true;
        if (!BackgroundLoading)
        {
            Load();
            return true;
        }
        loading ??= Task.Run(() =>
        {
            try { Load(); }
            catch (Exception e) { MainThread.Post(() => Runtime.Report(e, $"sprite {name}")); }
            MainThread.Post(Runtime.MarkDirty);
        });
        return false;
    }

    /// <summary>Draws into a destination rectangle of the current canvas.</summary>
    public void Draw(SKCanvas canvas, SKRect dest, SKPaint? paint = null)
    {
        if (dest.Width <= 0 || dest.Height <= 0 || !EnsureLoaded()) return;
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        // At rest, a raster of exactly the size on screen, copied pixel for pixel.
        if (sizesMade < 12 && PixelCache.DeviceRect(canvas, dest, out var px))
        {
            var exact = Raster(px.Width, px.Height);
            if (exact != null) PixelCache.Blit(canvas, exact, px.Left, px.Top, paint);
            return;
        }
        var m = canvas.TotalMatrix;
        var sx = MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY);
        var sy = MathF.Sqrt(m.ScaleY * m.ScaleY + m.SkewX * m.SkewX);
        if (image != null)
        {
            canvas.DrawImage(image, dest, sampling, paint);
            return;
        }
        var raster = Raster(Quantize(dest.Width * sx), Quantize(dest.Height * sy));
        if (raster != null) canvas.DrawImage(raster, dest, sampling, paint);
    }

    /// <summary>
    /// Draws without keeping a raster: for drawing into a picture that is itself cached, where a raster of this
    /// sprite would only be a second copy of the same pixels.
    /// </summary>
    public void DrawUncached(SKCanvas canvas, SKRect dest, SKPaint? paint = null)
    {
        if (dest.Width <= 0 || dest.Height <= 0 || !EnsureLoaded()) return;
        if (image != null)
        {
            canvas.DrawImage(image, dest, new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
            return;
        }
        var cull = picture!.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0) return;
        var fit = SKMatrix.CreateTranslation(-cull.Left, -cull.Top).PostConcat(SKMatrix.CreateScale(dest.Width / cull.Width, dest.Height / cull.Height))
            .PostConcat(SKMatrix.CreateTranslation(dest.Left, dest.Top));
        canvas.DrawPicture(picture, in fit, paint);
    }

    // A sprite seen at many sizes is being animated: its sizes snap to steps of about 9% and are drawn filtered, so it
    // reuses a few rasters instead of redrawing the vectors every frame.
    int sizesMade;

    static int Quantize(float px)
    {
        if (px <= 1) return 1;
        var q = MathF.Pow(2, MathF.Ceiling(MathF.Log2(px) * 8) / 8);
        return (int)MathF.Ceiling(Math.Min(q, 4096));
    }

    SKImage? Raster(int w, int h)
    {
        for (var i = 0; i < rasters.Count; i++)
            if (rasters[i].W == w && rasters[i].H == h)
            {
                rasterUsed[i] = Renderer.FrameNumber;
                return rasters[i].Image;
            }
        if (w > 4096 || h > 4096) return null;
        // A bitmap at its own size needs no copy.
        if (image != null && image.Width == w && image.Height == h && image.ColorType == PixelCache.ColorType) return image;
        sizesMade++;
        using var surface = PixelCache.Surface(w, h);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        if (image != null) c.DrawImage(image, new SKRect(0, 0, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell));
        else
        {
            var cull = picture!.CullRect;
            if (cull.Width <= 0 || cull.Height <= 0) return null;
            c.Scale(w / cull.Width, h / cull.Height);
            c.Translate(-cull.Left, -cull.Top);
            c.DrawPicture(picture);
        }
        var img = surface.Snapshot();
        if (rasters.Count >= 6) DropRaster(0);
        rasters.Add((w, h, img));
        rasterUsed.Add(Renderer.FrameNumber);
        holding.Add(this);
        return img;
    }

    void DropRaster(int i)
    {
        rasters[i].Image.Dispose();
        rasters.RemoveAt(i);
        rasterUsed.RemoveAt(i);
        if (rasters.Count == 0) holding.Remove(this);
    }

    /// <summary>
    /// Lets go of rasters not drawn since the frame given: art of a screen left behind, sizes an animation passed
    /// through. A still screen draws no frames, so it keeps what it shows.
    /// </summary>
    internal static void Sweep(long before)
    {
        List<Sprite>? emptied = null;
        foreach (var sprite in holding)
        {
            for (var i = sprite.rasters.Count - 1; i >= 0; i--)
            {
                if (sprite.rasterUsed[i] >= before) continue;
                sprite.rasters[i].Image.Dispose();
                sprite.rasters.RemoveAt(i);
                sprite.rasterUsed.RemoveAt(i);
            }
            if (sprite.rasters.Count == 0) (emptied ??= []).Add(sprite);
        }
        if (emptied != null) foreach (var sprite in emptied) holding.Remove(sprite);
    }

    public override string ToString() => name;
}
