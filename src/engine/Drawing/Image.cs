using SkiaSharp;

namespace Korvine.Engine;

/// <summary>A sprite stretched, or fitted with <see cref="preserveAspect"/>, into its node's rectangle; without a sprite, a
/// flat rectangle of its colour. The colour tints the sprite.</summary>
public sealed class Image : Graphic
{
    Sprite? picture;
    bool keepAspect, covers;
    FillMethod method;
    float amount = 1;
    int origin;
    bool cw = true;

    public Sprite? sprite { get => picture; set { if (picture != value) { picture = value; SetDirty(); } } }
    public bool preserveAspect { get => keepAspect; set { if (keepAspect != value) { keepAspect = value; SetDirty(); } } }
    /// <summary>Keeps the aspect but fills the whole rectangle, cutting off what overhangs (a backdrop).</summary>
    public bool cover { get => covers; set { if (covers != value) { covers = value; SetDirty(); } } }
    public FillMethod fillMethod { get => method; set { if (method != value) { method = value; SetDirty(); } } }
    /// <summary>0 to 1: how much of the image shows when <see cref="fillMethod"/> is set.</summary>
    public float fillAmount { get => amount; set { value = Math.Clamp(value, 0, 1); if (amount != value) { amount = value; SetDirty(); } } }
    public int fillOrigin { get => origin; set { if (origin != value) { origin = value; SetDirty(); } } }
    public bool fillClockwise { get => cw; set { if (cw != value) { cw = value; SetDirty(); } } }

    /// <summary>Sizes the node to the sprite's natural size.</summary>
    public void SetNativeSize() { if (picture != null) node.Size = picture.size; }

    /// <summary>Where the sprite lands in a rectangle.</summary>
    public SKRect Fitted(SKRect rect)
    {
        if (!(keepAspect || covers) || picture == null) return rect;
        var a = picture.aspect;
        if (rect.Width / rect.Height > a != covers)
        {
            var w = rect.Height * a;
            return new SKRect(rect.MidX - w / 2, rect.Top, rect.MidX + w / 2, rect.Bottom);
        }
        var h = rect.Width / a;
        return new SKRect(rect.Left, rect.MidY - h / 2, rect.Right, rect.MidY + h / 2);
    }

    protected internal override void Draw(SKCanvas canvas, SKRect rect)
    {
        if (color.Alpha == 0 || (method != FillMethod.None && amount <= 0)) return;
        var dest = Fitted(rect);
        canvas.Save();
        if (covers) canvas.ClipRect(rect);
        if (method != FillMethod.None) Fill.Clip(canvas, dest, method, amount, origin, cw);
        if (picture == null)
        {
            using var flat = new SKPaint { Color = color, IsAntialias = true };
            canvas.DrawRect(dest, flat);
        }
        else if (color == SKColors.White) picture.Draw(canvas, dest);
        else
        {
            using var filter = SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate);
            using var paint = new SKPaint { ColorFilter = filter };
            picture.Draw(canvas, dest, paint);
        }
        canvas.Restore();
    }
}
