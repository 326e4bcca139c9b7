namespace Korvine.Engine;

/// <summary>The window or phone screen, in pixels. The host sets it before each frame.</summary>
public static class Screen
{
    public static int width { get; private set; } = 540;
    public static int height { get; private set; } = 960;
    /// <summary>Pixels per logical point: 2 on a dense display.</summary>
    public static float density { get; private set; } = 1;
    /// <summary>The part of the screen free of notches and rounded corners, in pixels, y down from the top left.</summary>
    public static RectF safeArea { get; set; } = new(0, 0, 540, 960);
    public static float dpi => 160 * density;
    /// <summary>Whether the screen may sleep; the desktop has nothing to do for it.</summary>
    public static int sleepTimeout { get; set; }

    public static event Action? Resized;

    public static void SetSize(int w, int h, float pixelDensity = 1)
    {
        if (w == width && h == height && pixelDensity == density) return;
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        density = pixelDensity;
        safeArea = new RectF(0, 0, width, height);
        Runtime.MarkDirty();
        Resized?.Invoke();
    }
}
