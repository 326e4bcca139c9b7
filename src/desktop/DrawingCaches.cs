using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Desktop;

/// <summary>
/// The drawing library's own caches: blur masks, scaled copies of images and glyph images. Our rasters already keep
/// every screen's pixels, so its default budgets (tens of megabytes) only hold what screens left behind drew once, and
/// the pages they fill stay resident. Kept small, and emptied when a scene is built.
/// </summary>
static class DrawingCaches
{
    internal const long ResourceBytes = 4 << 20;
    internal const long GlyphBytes = 2 << 20;

    /// <summary>Call after the runtime is set up, which forgets scene handlers.</summary>
    public static void Configure()
    {
        SKGraphics.SetResourceCacheTotalByteLimit(ResourceBytes);
        SKGraphics.SetFontCacheLimit(GlyphBytes);
        SceneManager.sceneLoaded += (_, _) => Purge();
    }

    /// <summary>What the scene left behind drew is of no use to the next one.</summary>
    public static void Purge()
    {
        SKGraphics.PurgeResourceCache();
        SKGraphics.PurgeFontCache();
    }
}
