namespace Korvine.Engine;

/// <summary>
/// The root of a screen-space tree. It gives its tree its own unit: the screen is fitted so that the reference size
/// just fits, and the canvas's origin is the centre of the screen. Higher <see cref="sortingOrder"/> draws on top and
/// takes presses first.
/// </summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 540;
    public float referenceHeight = 960;
    /// <summary>0 fits the width, 1 the height; between blends them (in log space, as a phone canvas scaler does).</summary>
    public float matchWidthOrHeight = 1;
    /// <summary>
    /// Never shows less than the reference size: a screen of another shape (a wide window) adds room round the
    /// reference rather than cutting into it.
    /// </summary>
    public bool fitInside;
    public int sortingOrder;

    /// <summary>Pixels per canvas unit at the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var w = MathF.Log2(Screen.width / referenceWidth);
            var h = MathF.Log2(Screen.height / referenceHeight);
            var blend = MathF.Pow(2, w + (h - w) * matchWidthOrHeight);
            return fitInside ? MathF.Min(blend, MathF.Min(Screen.width / referenceWidth, Screen.height / referenceHeight)) : blend;
        }
    }

    /// <summary>The screen's size in this canvas's units.</summary>
    public System.Numerics.Vector2 Size => new(Screen.width / ScaleFactor, Screen.height / ScaleFactor);

    protected internal override void Awake()
    {
        node.Size = Size;
        Screen.Resized += Fit;
    }

    protected internal override void OnDestroy() => Screen.Resized -= Fit;

    void Fit() => node.Size = Size;

    protected internal override void Update()
    {
        if (node.Size != Size) node.Size = Size;
    }
}

/// <summary>
/// An orthographic camera for world-space roots (those under no canvas): <see cref="orthographicSize"/> is half the
/// screen's height in world units, and the camera's node position is the centre of the view.
/// </summary>
public sealed class Camera : Component
{
    public static Camera? main { get; private set; }
    public float orthographicSize = 5;
    public SkiaSharp.SKColor backgroundColor = new(6, 31, 43);
    /// <summary>Drawn above canvases of a lower sorting order and below higher ones.</summary>
    public int depth;

    protected internal override void OnEnable() { if (!main) main = this; }
    protected internal override void OnDisable() { if (main == this) main = null; }

    public float PixelsPerUnit => Screen.height / (2 * orthographicSize);
    public float aspect => (float)Screen.width / Screen.height;

    public System.Numerics.Vector2 ScreenToWorldPoint(System.Numerics.Vector2 screenPx)
    {
        var p = node.Position;
        return new(p.X + (screenPx.X - Screen.width / 2f) / PixelsPerUnit, p.Y - (screenPx.Y - Screen.height / 2f) / PixelsPerUnit);
    }

    public System.Numerics.Vector2 WorldToScreenPoint(System.Numerics.Vector2 world)
    {
        var p = node.Position;
        return new(Screen.width / 2f + (world.X - p.X) * PixelsPerUnit, Screen.height / 2f - (world.Y - p.Y) * PixelsPerUnit);
    }
}
