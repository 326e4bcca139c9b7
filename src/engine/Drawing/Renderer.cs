using System.Numerics;
using SkiaSharp;

namespace Korvine.Engine;

/// <summary>
/// Draws every loaded scene into a Skia canvas of the screen's pixels. The desktop window and the headless host both
/// call it, so they produce the same pixels.
/// </summary>
public static class Renderer
{
    public static SKColor ClearColor { get; set; } = new(6, 31, 43);

    /// <summary>A root in drawing order with the matrix from its units to screen pixels (y down).</summary>
    public readonly record struct Layer(Node Root, Matrix3x2 ToScreen, int Order);

    /// <summary>Roots in the order they are drawn; presses go through them in reverse.</summary>
    public static List<Layer> Layers()
    {
        var layers = new List<Layer>();
        var camera = Camera.main;
        var seq = 0;
        foreach (var root in SceneManager.AllRoots())
        {
            if (!root.activeInHierarchy) { seq++; continue; }
            var canvas = root.GetComponent<Canvas>();
            Matrix3x2 toScreen;
            int order;
            if (canvas != null && canvas.enabled)
            {
                var s = canvas.ScaleFactor;
                toScreen = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(Screen.width / 2f, Screen.height / 2f);
                order = canvas.sortingOrder;
                // The canvas root sits at the screen's centre whatever its own position says.
                toScreen = Matrix3x2.CreateTranslation(-root.LocalPosition) * toScreen;
            }
            else if (camera)
            {
                var ppu = camera!.PixelsPerUnit;
                var c = camera.node.Position;
                toScreen = Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(Screen.width / 2f, Screen.height / 2f);
                order = camera.depth;
            }
            else { seq++; continue; }
            layers.Add(new Layer(root, toScreen, order * 100000 + seq++));
        }
        layers.Sort((a, b) => a.Order.CompareTo(b.Order));
        return layers;
    }

    /// <summary>Counts drawn frames; cached rasters remember the last one they were drawn in.</summary>
    public static long FrameNumber { get; private set; }

    /// <summary>
    /// Rasters not drawn for this many drawn frames are let go: about two thirds of a second of animation, so that a
    /// panel sliding out gives its memory back before the next one is in, while one shown again within that time
    /// finds its pixels still there.
    /// </summary>
    internal const int KeepRastersFor = 40;

    /// <summary>Lets go of every cached raster of art and shapes; whatever is drawn next makes its own again.</summary>
    internal static void ForgetRasters()
    {
        Shape.Sweep(long.MaxValue);
        Sprite.Sweep(long.MaxValue);
    }

    public static void Render(SKCanvas canvas)
    {
        FrameNumber++;
        Layout.Refresh();
        canvas.Clear(ClearColor);
        foreach (var layer in Layers())
            DrawNode(canvas, layer.Root, layer.ToScreen);
        canvas.Flush();
        Runtime.Dirty = false;
        if (FrameNumber % 10 == 0)
        {
            Shape.Sweep(FrameNumber - KeepRastersFor);
            Sprite.Sweep(FrameNumber - KeepRastersFor);
        }
    }

    static void DrawNode(SKCanvas canvas, Node node, Matrix3x2 parentToScreen)
    {
        if (!node.activeSelf || node.IsDestroyed) return;
        var m = node.LocalMatrix * parentToScreen;
        var graphics = node.components;
        var clip = node.GetComponent<IClipper>();
        var group = node.GetComponent<CanvasGroup>();
        if (group is { enabled: true, alpha: <= 0 }) return;
        if (group is { enabled: true, alpha: < 1 })
        {
            using var fade = new SKPaint { Color = SKColors.White.WithAlpha((byte)MathF.Round(group.alpha * 255)) };
            canvas.SaveLayer(fade);
        }
        else canvas.Save();
        // Local space is y up; Skia draws y down, so graphics get the flipped local frame.
        canvas.SetMatrix(ToSk(Matrix3x2.CreateScale(1, -1) * m));
        if (clip is { IsClipping: true }) canvas.ClipRect(Graphic.DrawRect(node));
        foreach (var c in graphics)
        {
            if (c is Graphic g && g.isActiveAndEnabled)
            {
                try { g.Draw(canvas, Graphic.DrawRect(node)); }
                catch (Exception e) { Runtime.Report(e, $"{g}.Draw"); }
            }
        }
        foreach (var child in node.Children.ToArray())
            DrawNode(canvas, child, m);
        canvas.Restore();
    }

    public static SKMatrix ToSk(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    /// <summary>Draws a frame into a new bitmap of the screen's size: the headless host's and the tests' pixels.</summary>
    public static SKBitmap Snapshot()
    {
        var bitmap = new SKBitmap(new SKImageInfo(Screen.width, Screen.height, PixelCache.ColorType, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        Render(canvas);
        return bitmap;
    }
}

/// <summary>A component that clips its node's children to the node's rectangle (scroll views, masks).</summary>
public interface IClipper
{
    bool IsClipping { get; }
}
