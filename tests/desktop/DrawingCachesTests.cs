/*
 * Checks that DrawingCaches.Configure sets Skia's cache limits and that a scene change empties its
 * resource cache. The test paints shadows to fill the cache, loads a scene, runs one frame and
 * reads the usage again.
 */
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Desktop.Tests;

/// <summary>
/// Skia's caches belong to the whole process, so window tests drawing alongside would disturb the
/// counts.
/// </summary>
[Collection("window")]
public sealed class DrawingCachesTests
{
    [Fact]
    public void Caches_stay_small_and_a_new_scene_empties_them()
    {
        var clock = new VirtualTimeSource();
        Runtime.Init(clock);
        DrawingCaches.Configure();
        Assert.Equal(DrawingCaches.ResourceBytes, SKGraphics.GetResourceCacheTotalByteLimit());
        Assert.Equal(DrawingCaches.GlyphBytes, SKGraphics.GetFontCacheLimit());

        // Blurred shadows leave their masks in the library's cache.
        using (var bitmap = new SKBitmap(400, 400))
        using (var canvas = new SKCanvas(bitmap))
            for (var i = 0; i < 8; i++)
                Shape.Paint(canvas, new SKRect(20, 20, 120 + 30 * i, 200), new ShapeStyle { Radius = 12, Shadow = SKColors.Black, ShadowSigma = 4 + i }, SKColors.White);
        // Without this check the final zero could pass with nothing ever cached.
        Assert.True(SKGraphics.GetResourceCacheTotalBytesUsed() > 0);

        SceneManager.Register(0, "Next", _ => new Node("Root"));
        SceneManager.LoadScene(0);
        clock.Advance(1 / 60.0);
        Runtime.Frame();
        Assert.Equal(0, SKGraphics.GetResourceCacheTotalBytesUsed());
    }
}
