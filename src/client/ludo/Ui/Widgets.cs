using System.Numerics;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Ludo.Ui;

/// <summary>A picture drawn in code, the board scenes' sprite. Its name is what callers read back (die faces "1" to "6").</summary>
public abstract class Face(string name)
{
    public string name { get; } = name;
    public abstract void Draw(SKCanvas canvas, SKRect rect, SKColor tint);

    /// <summary>False while a picture it draws is still loading: what it draws now is not yet worth keeping.</summary>
    public virtual bool Ready => true;

    /// <summary>Whether it may draw past its rectangle (shadows, glows), so that its raster needs room round it.</summary>
    public virtual bool Overhangs => true;

    public static Face Of(string name, Action<SKCanvas, SKRect, SKColor> draw, Func<bool>? ready = null, bool overhangs = true) =>
        new DelegateFace(name, draw, ready, overhangs);

    sealed class DelegateFace(string name, Action<SKCanvas, SKRect, SKColor> draw, Func<bool>? ready, bool overhangs) : Face(name)
    {
        public override void Draw(SKCanvas canvas, SKRect rect, SKColor tint) => draw(canvas, rect, tint);
        public override bool Ready => ready?.Invoke() ?? true;
        public override bool Overhangs => overhangs;
    }
}

/// <summary>Shows a <see cref="Face"/> in its node's rectangle; its colour tints it.</summary>
public sealed class FaceImage : Graphic
{
    Face? face;
    public Face? sprite { get => face; set { if (face != value) { face = value; SetDirty(); } } }

    // Faces are gradients and blurs drawn in code, far dearer than copying pixels: once a face holds still on screen
    // (the same face, tint, size and turn two draws running) it is rasterised as the screen shows it and copied
    // from then on. While it changes every frame it is drawn directly, so that an animation makes no raster it
    // throws away.
    (Face Face, SKColor Tint, SKRect Rect, SKMatrix Turn) cachedKey, lastKey;
    readonly FaceRaster raster = new();

    protected override void Draw(SKCanvas canvas, SKRect rect)
    {
        if (face == null) return;
        var key = (face, color, rect, FaceRaster.Turn(canvas.TotalMatrix));
        if (!raster.Made || key != cachedKey)
        {
            var still = key == lastKey;
            lastKey = key;
            if (!still || !face.Ready || !raster.Make(key.Item4, rect, c => face.Draw(c, rect, color), face.Overhangs ? FaceRaster.Margin : 0))
            {
                face.Draw(canvas, rect, color);
                return;
            }
            cachedKey = key;
        }
        raster.Blit(canvas);
    }

    protected override void OnDestroy()
    {
        raster.Dispose();
        base.OnDestroy();
    }
}

/// <summary>
/// A drawing rasterised under the screen's scale and turn, copied pixel for pixel to wherever it moves: no
/// filtering, which costs far more per pixel than a copy.
/// </summary>
public sealed class FaceRaster : IDisposable
{
    // Room around the rectangle for what a drawing puts beyond it: shadows, glows, rims.
    public const float Margin = 0.25f;
    const long MaxPixels = 2048L * 2048;

    SKImage? image;
    SKRect area;

    public bool Made => image != null;

    /// <summary>The matrix without its move: what a raster depends on.</summary>
    public static SKMatrix Turn(SKMatrix m) => new(m.ScaleX, m.SkewX, 0, m.SkewY, m.ScaleY, 0, m.Persp0, m.Persp1, m.Persp2);

    /// <summary>
    /// Rasterises; false, leaving nothing made, when the result would be empty or too large. A drawing whose
    /// rectangle already holds all it draws asks for no margin.
    /// </summary>
    public bool Make(SKMatrix turn, SKRect rect, Action<SKCanvas> draw, float margin = Margin)
    {
        Dispose();
        if (turn.Persp0 != 0 || turn.Persp1 != 0) return false;
        var padded = SKRect.Inflate(rect, rect.Width * margin, rect.Height * margin);
        var bounds = turn.MapRect(padded);
        var left = MathF.Floor(bounds.Left);
        var top = MathF.Floor(bounds.Top);
        int w = (int)MathF.Ceiling(bounds.Right - left), h = (int)MathF.Ceiling(bounds.Bottom - top);
        if (w <= 0 || h <= 0 || (long)w * h > MaxPixels) return false;
        using var surface = Korvine.Engine.PixelCache.Surface(w, h);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        c.SetMatrix(SKMatrix.CreateTranslation(-left, -top).PreConcat(turn));
        draw(c);
        image = surface.Snapshot();
        area = new SKRect(left, top, left + w, top + h);
        return true;
    }

    /// <summary>Copies the raster to where the canvas's current move puts it, to the nearest pixel.</summary>
    public void Blit(SKCanvas canvas)
    {
        if (image == null) return;
        var m = canvas.TotalMatrix;
        Korvine.Engine.PixelCache.Blit(canvas, image, (int)MathF.Round(m.TransX + area.Left), (int)MathF.Round(m.TransY + area.Top));
    }

    public void Dispose()
    {
        image?.Dispose();
        image = null;
    }
}
