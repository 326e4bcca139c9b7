using SkiaSharp;

namespace Korvine.Engine;

/// <summary>
/// Something drawn for its node. <see cref="Draw"/> gets a canvas whose origin is the node's origin, in the node's
/// local units, with y pointing down as Skia expects; <paramref name="rect"/> is the node's rectangle in that space.
/// </summary>
public abstract class Graphic : Component, IHitTarget
{
    SKColor tint = SKColors.White;
    bool takesTaps;

    /// <summary>Multiplies what is drawn; its alpha fades the graphic.</summary>
    public SKColor color { get => tint; set { if (tint != value) { tint = value; Runtime.MarkDirty(); } } }

    /// <summary>Whether a press on this graphic's rectangle stops here (and goes to the node's handlers).</summary>
    public bool raycastTarget { get => takesTaps; set { takesTaps = value; } }

    /// <summary>Draws in local units, y down, origin at the node.</summary>
    protected internal abstract void Draw(SKCanvas canvas, SKRect rect);

    /// <summary>Whether a point in local units (y up) hits this graphic. The rectangle, unless a graphic knows better.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 local) => node.LocalRect.Contains(local);

    bool IHitTarget.TakesHits => takesTaps;

    protected internal override void OnEnable() => Runtime.MarkDirty();
    protected internal override void OnDisable() => Runtime.MarkDirty();

    /// <summary>Call when something that <see cref="Draw"/> reads has changed.</summary>
    public void SetDirty() => Runtime.MarkDirty();

    /// <summary>The node's rectangle in the y-down drawing space.</summary>
    public static SKRect DrawRect(Node node)
    {
        var r = node.LocalRect;
        return new SKRect(r.X, -r.Top, r.Right, -r.Bottom);
    }
}
