using System.Numerics;
using SkiaSharp;

namespace Korvine.Engine;

/// <summary>
/// A picture on a world-space node, tinted by <see cref="Graphic.color"/>. A higher <see cref="sortingOrder"/> draws
/// above its siblings: the node is kept in order among them, nodes without a sprite counting as order 0.
/// </summary>
public sealed class SpriteRenderer : Graphic
{
    int order;
    bool orderChanged = true;
    Node? lastParent;

    /// <summary>What is drawn; when unset, the image or picture below.</summary>
    public Sprite? sprite;
    /// <summary>A fixed image, or a source asked at every draw (for images cached per window scale).</summary>
    public SKImage? image;
    public Func<SKImage?>? imageSource;
    /// <summary>Vector art, fitted into the size; used when there is no image.</summary>
    public SKPicture? picture;
    /// <summary>Local units, centred on the origin; zero takes the node's rectangle.</summary>
    public Vector2 size;
    public bool flipX, flipY;

    public int sortingOrder
    {
        get => order;
        set
        {
            if (order == value) return;
            order = value;
            orderChanged = true;
            SetDirty();
        }
    }

    protected internal override void LateUpdate()
    {
        if (!orderChanged && lastParent == node.Parent) return;
        orderChanged = false;
        lastParent = node.Parent;
        SortSiblings(node);
    }

    static int OrderOf(Node n) => n.GetComponent<SpriteRenderer>()?.order ?? 0;

    static void SortSiblings(Node node)
    {
        var siblings = node.Parent?.Children ?? node.Scene?.RootNodes;
        if (siblings == null) return;
        var sorted = siblings.Select((n, i) => (n, i)).OrderBy(x => OrderOf(x.n)).ThenBy(x => x.i).Select(x => x.n).ToList();
        for (var i = 0; i < sorted.Count; i++)
            if (sorted[i] != siblings[i]) sorted[i].SetSiblingIndex(i);
    }

    protected internal override void Draw(SKCanvas canvas, SKRect rect)
    {
        var dest = size == Vector2.Zero ? rect : new SKRect(-size.X / 2, -size.Y / 2, size.X / 2, size.Y / 2);
        var img = sprite == null ? imageSource?.Invoke() ?? image : null;
        if (sprite == null && img == null && picture == null) return;
        canvas.Save();
        if (flipX || flipY)
            canvas.Scale(flipX ? -1 : 1, flipY ? -1 : 1, dest.MidX, dest.MidY);
        using var paint = TintPaint(color);
        if (sprite != null) sprite.Draw(canvas, dest, paint);
        else if (img != null) canvas.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        else DrawPicture(canvas, picture!, dest, paint);
        canvas.Restore();
    }

    /// <summary>A paint that multiplies what it draws by a colour; none is needed for white.</summary>
    internal static SKPaint TintPaint(SKColor tint)
    {
        var paint = new SKPaint { IsAntialias = true };
        if (tint == SKColors.White) return paint;
        // The paint keeps its own reference to the filter.
        using var filter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate);
        paint.ColorFilter = filter;
        return paint;
    }

    /// <summary>Draws a picture fitted into a rectangle, keeping its proportions.</summary>
    internal static void DrawPicture(SKCanvas canvas, SKPicture picture, SKRect dest, SKPaint? paint)
    {
        var cull = picture.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0) return;
        var scale = Math.Min(dest.Width / cull.Width, dest.Height / cull.Height);
        var m = SKMatrix.CreateTranslation(-cull.MidX, -cull.MidY)
            .PostConcat(SKMatrix.CreateScale(scale, scale))
            .PostConcat(SKMatrix.CreateTranslation(dest.MidX, dest.MidY));
        canvas.DrawPicture(picture, in m, paint);
    }
}
