/*
 * Checks text layout, font shaping, stack layout, canvas scaling, drawn pixels and the lifetime of
 * cached rasters. The constructor resets the static Runtime, sets a 540 x 960 screen and makes a
 * root canvas on which one unit is one pixel, so a node at (x, y) is centred on pixel (270 + x,
 * 480 - y). Layout tests read sizes after asking for a layout; drawing tests compare pixels of
 * Renderer.Snapshot, mostly after Step has run a frame. Several settings and counters are static,
 * so tests that change them put them back or first bring them to a known state.
 */
using System.Numerics;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Engine.Tests;

public sealed class UIDrawingTests
{
    readonly VirtualTimeSource clock = new();
    readonly Node root;

    public UIDrawingTests()
    {
        Runtime.Init(clock);
        Screen.SetSize(540, 960);
        root = new Node("ui");
        root.AddComponent<Canvas>();
    }

    void Step()
    {
        clock.Advance(1 / 60.0);
        Runtime.Frame();
    }

    Text Label(string s, float w, float h, Action<Text>? more = null)
    {
        var n = new Node("label", root) { Size = new Vector2(w, h) };
        // The caller's settings are applied last, so they can override the font size of 30.
        return n.AddComponent<Text>(t => { t.text = s; t.fontSize = 30; more?.Invoke(t); });
    }

    [Fact]
    public void Text_wraps_at_spaces_within_its_width()
    {
        var t = Label("one two three four five six", 200, 400);
        var lines = t.Layout.Lines;
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(l.Width <= 200));
        Assert.False(t.Layout.BrokeWords);

        // Layout follows a changed property on the next read, with no frame or refresh in between.
        t.wrap = false;
        Assert.Single(t.Layout.Lines);
    }

    /// <summary>
    /// The fit is tested from both sides: the chosen size stays within 200 x 40, and half a unit
    /// more would break the width or the height. The search may therefore stop up to half a unit
    /// short of the true limit.
    /// </summary>
    [Fact]
    public void Best_fit_shrinks_to_the_largest_size_that_fits_and_stops_at_the_minimum()
    {
        var t = Label("A rather long label for a button", 200, 40, t => { t.bestFit = true; t.minFontSize = 6; t.wrap = false; });
        var l = t.Layout;
        Assert.InRange(l.Size, 6, 29);
        Assert.True(l.Width <= 200 && l.Height <= 40);
        // A quarter larger would no longer fit.
        Assert.True(TextLayout.Measure(t.text, t.Typeface, l.Size + 0.5f) > 200 || l.Height * (l.Size + 0.5f) / l.Size > 40);

        // With the minimum raised to 20 the size stops there exactly, whether or not the text then
        // fits.
        t.minFontSize = 20;
        Assert.Equal(20, t.Layout.Size);

        var shortText = Label("OK", 200, 60, t => t.bestFit = true);
        // Best fit only shrinks: a text with room to spare keeps its fontSize of 30 and does not
        // grow to fill the box.
        Assert.Equal(30, shortText.Layout.Size);
    }

    /// <summary>
    /// The flag says whether the name is too wide at the minimum size of 24. If so, it is laid out
    /// at 24 and cut; a short name keeps the full 30. The Devanagari case makes sure that cutting
    /// also works on shaped text.
    /// </summary>
    [Theory]
    [InlineData("Maximilian_Alexander_Featherstonehaugh-Worthington", true)]
    [InlineData("राजकुमार विश्वनाथ चतुर्वेदी शर्मा राजकुमार", true)]
    [InlineData("Meera", false)]
    public void Past_its_smallest_size_a_one_line_text_ends_in_an_ellipsis_within_its_box(string name, bool cut)
    {
        var t = Label(name, 200, 50, t => { t.bestFit = true; t.minFontSize = 24; t.wrap = false; t.ellipsize = true; });
        var l = t.Layout;
        Assert.True(l.Width <= 200 && l.Height <= 50 && l.Lines.Count == 1, $"{l.Width} x {l.Height}");
        Assert.Equal(cut ? 24 : 30, l.Size);
        var whole = TextLayout.Measure(name, t.Typeface, l.Size);
        // A cut line must be narrower than the whole name at the same size. The one unit of slack
        // keeps rounding from passing as a cut.
        Assert.Equal(cut, l.Width < whole - 1);
        // Without the ellipsis the same text spills past its box.
        t.ellipsize = false;
        Assert.Equal(cut, t.Layout.Width > 200);
    }

    /// <summary>
    /// The canvas size is the screen size divided by the smaller of the two ratios to the
    /// reference. For 1600 x 900 these are 0.889 and 0.281, giving about 5689 x 3200; for 1080 x
    /// 2400 they are 0.6 and 0.75, giving 1800 x 4000. The spare room goes to one axis and the
    /// other matches the reference.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1080, 1920)]
    [InlineData(1600, 900)]
    [InlineData(1080, 2400)]
    public void A_canvas_that_fits_inside_keeps_its_whole_reference_in_view(int w, int h)
    {
        Screen.SetSize(w, h);
        var canvas = new Node("board").AddComponent<Canvas>(c => { c.referenceWidth = 1800; c.referenceHeight = 3200; c.matchWidthOrHeight = 0.5f; c.fitInside = true; });
        Assert.True(canvas.Size.X >= 1800 - 0.5f && canvas.Size.Y >= 3200 - 0.5f, $"{canvas.Size}");
        // Of the same shape as the reference, it fills the screen exactly.
        if (w * 16 == h * 9) Assert.Equal(3200, canvas.Size.Y, 1);
    }

    [Fact]
    public void Devanagari_is_shaped_into_fewer_glyphs_than_letters()
    {
        // "खेलें" has five code points; shaping joins the vowel signs into the consonants' clusters.
        var face = Fonts.Typeface("Noto Sans", true);
        // Runs splits the text into stretches that each carry their own face, which may differ
        // from the one asked for. Shaping must therefore use r.Face, with the substring cut by the
        // run's Start and Length.
        var runs = Fonts.Runs("खेलें", face);
        var glyphs = runs.Sum(r => Fonts.Shape("खेलें".Substring(r.Start, r.Length), r.Face).Glyphs.Length);
        // Glyph 0 is a font's missing-glyph mark. Without this check, a face lacking the script
        // could pass the count below with empty boxes.
        Assert.All(runs, r => Assert.NotEqual(0, Fonts.Shape("खेलें".Substring(r.Start, r.Length), r.Face).Glyphs[0]));
        Assert.True(glyphs < 5, $"{glyphs} glyphs");
    }

    [Fact]
    public void A_missing_font_family_still_draws_text()
    {
        var face = Fonts.Typeface("No Such Family", false);
        // The face is taken from the run, as that is where a substitute able to draw the letters
        // would be chosen.
        var run = Fonts.Shape("Hello", Fonts.Runs("Hello", face)[0].Face);
        Assert.DoesNotContain((ushort)0, run.Glyphs);
        Assert.True(run.Width > 0);
    }

    /// <summary>
    /// The column is 300 wide with padding of 10 left, 20 top, 10 right and 30 bottom. Its height
    /// starts at 0 and must come from its children: 20 + 40 + 5 + 60 + 30 = 155. The hidden child,
    /// 400 high, and the ignored badge add neither height nor spacing.
    /// </summary>
    [Fact]
    public void Stacks_fit_their_content_and_anchored_children_follow_the_final_size()
    {
        var column = new Node("column", root) { Size = new Vector2(300, 0) };
        column.AddComponent<Stack>(s => { s.padding = new Padding(10, 20, 10, 30); s.spacing = 5; s.stretchChildren = true; s.fitContent = true; });
        var a = new Node("a", column) { Size = new Vector2(50, 40) };
        var hidden = new Node("hidden", column) { Size = new Vector2(50, 400) };
        hidden.SetActive(false);
        var row = new Node("row", column) { Size = new Vector2(0, 60) };
        row.AddComponent<Stack>(s => { s.vertical = false; s.spreadChildren = true; s.spacing = 20; });
        var left = new Node("left", row) { Size = new Vector2(10, 60) };
        var right = new Node("right", row) { Size = new Vector2(10, 60) };
        var badge = new Node("badge", column) { Size = new Vector2(20, 20) };
        badge.AddComponent<LayoutIgnore>();
        // Pinned to the top right corner while the column still has no height, so the position
        // checked later is right only if it is worked out after the column has been sized.
        badge.Pin(1, 1);
        Layout.Refresh();

        Assert.Equal(new Vector2(300, 20 + 40 + 5 + 60 + 30), column.Size);
        // stretchChildren replaces the child's own width of 50 with the inner width, 300 - 10 -
        // 10.
        Assert.Equal(280, a.Size.X);
        // Top of the first child sits under the top padding; y is up from the column's centre.
        Assert.Equal(column.Size.Y / 2 - 20 - 20, a.LocalPosition.Y);
        // The row is stretched to 280; less the spacing of 20, that leaves 130 for each of two
        // children. Their centres are then 130 + 20 = 150 apart.
        Assert.Equal((130, 130), (left.Size.X, right.Size.X));
        Assert.Equal(150, right.LocalPosition.X - left.LocalPosition.X);
        Assert.Equal(new Vector2(150, column.Size.Y / 2), badge.LocalPosition);

        // A row that collapses when empty takes no room once its children are all hidden, and its room again after.
        row.GetComponent<Stack>()!.collapseWhenEmpty = true;
        // One hidden child does not make the row empty, so the column stays at 155.
        left.SetActive(false);
        Layout.Refresh();
        Assert.Equal(20 + 40 + 5 + 60 + 30, column.Size.Y);
        right.SetActive(false);
        Layout.Refresh();
        // The collapsed row takes its spacing of 5 away with it, leaving 90.
        Assert.Equal(20 + 40 + 30, column.Size.Y);
        right.SetActive(true);
        Layout.Refresh();
        Assert.Equal(20 + 40 + 5 + 60 + 30, column.Size.Y);
    }

    [Fact]
    public void Shapes_and_images_draw_their_colours_fill_and_tint()
    {
        var panel = new Node("panel", root) { Size = new Vector2(200, 100), LocalPosition = new Vector2(0, 200) };
        // Two fill colours make a gradient running from top to bottom. The samples are 5 pixels
        // inside the edges, where the colours are already slightly mixed, hence thresholds and not
        // exact colours.
        panel.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [SKColors.Red, SKColors.Blue], Radius = 20 });
        var bar = new Node("bar", root) { Size = new Vector2(200, 20), LocalPosition = new Vector2(0, 0) };
        // The bar starts at x = 170 and a quarter of its 200 pixels is filled, so the colour ends
        // at 220. The samples at 210 and 230 lie on either side of that.
        bar.AddComponent<Image>(i => { i.color = SKColors.Lime; i.fillMethod = FillMethod.Horizontal; i.fillAmount = 0.25f; });
        using var bmp = new SKBitmap(4, 4);
        bmp.Erase(SKColors.White);
        var tinted = new Node("tinted", root) { Size = new Vector2(40, 40), LocalPosition = new Vector2(0, -200) };
        // The tint multiplies the bitmap's colours, so white pixels come out as the tint itself.
        tinted.AddComponent<Image>(i => { i.sprite = Sprite.FromBitmap(bmp); i.color = SKColors.Yellow; });
        Step();
        using var shot = Renderer.Snapshot();

        var top = shot.GetPixel(270, 480 - 200 - 45);
        var bottom = shot.GetPixel(270, 480 - 200 + 45);
        Assert.True(top.Red > 200 && top.Blue < 60, $"{top}");
        Assert.True(bottom.Blue > 200 && bottom.Red < 60, $"{bottom}");
        // Rounded: the very corner is background.
        Assert.Equal(Renderer.ClearColor, shot.GetPixel(171, 480 - 249));
        Assert.Equal(SKColors.Lime, shot.GetPixel(170 + 40, 480));
        Assert.Equal(Renderer.ClearColor, shot.GetPixel(170 + 60, 480));
        Assert.Equal(SKColors.Yellow, shot.GetPixel(270, 680));
    }

    [Fact]
    public void A_cached_shape_keeps_its_shadow_and_lip_and_matches_a_rotated_one_drawn_directly()
    {
        // The face ends 30 below its centre, the lip reaches 36 and the shadow is shifted down by
        // 10 to 40, with its blur going further. Samples at 33 and 42 thus hit the lip alone and
        // the shadow alone.
        var style = new ShapeStyle { Fill = [SKColors.Red], Radius = 10, Lip = SKColors.Lime, LipY = 6, Shadow = SKColors.Black, ShadowY = 10, ShadowSigma = 4 };
        var flat = new Node("flat", root) { Size = new Vector2(100, 60), LocalPosition = new Vector2(-120, 0) };
        flat.AddComponent<Shape>(s => s.style = style);
        // A half turn puts lip and shadow above the face, so the mirrored samples can be compared
        // with those of the flat copy.
        var turned = new Node("turned", root) { Size = new Vector2(100, 60), LocalPosition = new Vector2(120, 0), LocalRotation = 180 };
        turned.AddComponent<Shape>(s => s.style = style);
        Step();
        using var shot = Renderer.Snapshot();
        // Lip just under the face, then shadow under the lip; the copy turned upside down shows them above.
        Assert.Equal(SKColors.Lime, shot.GetPixel(150, 480 + 33));
        Assert.Equal(SKColors.Lime, shot.GetPixel(390, 480 - 33));
        var under = shot.GetPixel(150, 480 + 42);
        Assert.True(under.Red < Renderer.ClearColor.Red + 1 && under.Blue < Renderer.ClearColor.Blue - 5, $"{under}");
        var above = shot.GetPixel(390, 480 - 42);
        // The shadow is blurred, so the two ways of drawing may differ a little: up to 11 summed
        // over the three channels.
        Assert.True(Math.Abs(under.Red - above.Red) + Math.Abs(under.Green - above.Green) + Math.Abs(under.Blue - above.Blue) < 12, $"{under} {above}");
    }

    const string RedSquare = """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="20" viewBox="0 0 10 20"><rect x="0" y="0" width="10" height="20" fill="#FF0000"/></svg>""";

    [Fact]
    public void An_svg_sprite_keeps_its_aspect_and_is_drawn_from_one_raster_while_its_size_holds()
    {
        var sprite = Sprite.FromSvgText(RedSquare);
        // The size comes from the SVG itself and is known before anything has been drawn, while
        // IsReady is still false.
        Assert.Equal(new Vector2(10, 20), sprite.size);
        Assert.False(sprite.IsReady);
        var n = new Node("art", root) { Size = new Vector2(200, 100) };
        // The scale is the smaller of 200 / 10 = 20 and 100 / 20 = 5. The art covers x 245 to 295,
        // and the sample at 240 is just outside it.
        n.AddComponent<Image>(i => { i.sprite = sprite; i.preserveAspect = true; });
        Step();
        using (var shot = Renderer.Snapshot())
        {
            // 50 x 100 in the middle of a 200 x 100 rectangle.
            Assert.Equal(SKColors.Red, shot.GetPixel(270, 480));
            Assert.Equal(Renderer.ClearColor, shot.GetPixel(270 - 30, 480));
        }
        var cached = sprite.RasterCount;
        // A second draw at the same size must reuse the raster; a count of 2 would mean another
        // had been made.
        using (Renderer.Snapshot()) { }
        Assert.Equal(1, cached);
        Assert.Equal(1, sprite.RasterCount);
    }

    [Fact]
    public void Rasters_no_longer_drawn_are_let_go_and_made_again_when_shown()
    {
        var sprite = Sprite.FromSvgText(RedSquare);
        var art = new Node("art", root) { Size = new Vector2(100, 200), LocalPosition = new Vector2(-150, 0) };
        art.AddComponent<Image>(i => i.sprite = sprite);
        var panel = new Node("panel", root) { Size = new Vector2(100, 100), LocalPosition = new Vector2(150, 0) };
        panel.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [SKColors.Blue], Radius = 12 });
        // Age is counted in draws here: no frame is run and the clock does not move, yet the
        // rasters expire.
        void Draw(int frames)
        {
            for (var i = 0; i < frames; i++) using (Renderer.Snapshot()) { }
        }

        // Rasters left by other screens go; the two drawn here stay however long they are drawn.
        Draw(Renderer.KeepRastersFor + 60);
        Assert.Equal(1, sprite.RasterCount);
        Assert.Equal(1, Shape.RasterCount);

        art.SetActive(false);
        Draw(Renderer.KeepRastersFor + 60);
        Assert.Equal(0, sprite.RasterCount);
        Assert.Equal(1, Shape.RasterCount);

        art.SetActive(true);
        panel.SetActive(false);
        Draw(Renderer.KeepRastersFor + 60);
        Assert.Equal(0, Shape.RasterCount);
        panel.SetActive(true);
        // One draw is enough to bring the panel's raster back, with the art beside it still
        // intact.
        using var shot = Renderer.Snapshot();
        Assert.Equal(SKColors.Red, shot.GetPixel(270 - 150, 480));
        Assert.Equal(SKColors.Blue, shot.GetPixel(270 + 150, 480));
    }

    [Fact]
    public void A_new_scene_lets_go_of_every_raster_and_what_stays_draws_again()
    {
        var sprite = Sprite.FromSvgText(RedSquare);
        Node? kept = null;
        SceneManager.Register(0, "First", _ =>
        {
            kept = new Node("hud");
            kept.AddComponent<Canvas>();
            Node.DontDestroyOnLoad(kept);
            // The art and the panel hang under the kept node, so they outlive the scene while
            // their rasters do not.
            new Node("art", kept) { Size = new Vector2(100, 200) }.AddComponent<Image>(i => i.sprite = sprite);
            new Node("panel", kept) { Size = new Vector2(100, 100), LocalPosition = new Vector2(150, 0) }
                .AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [SKColors.Blue], Radius = 12 });
        });
        SceneManager.Register(1, "Second", _ => new Node("second"));
        SceneManager.LoadScene(0);
        Step();
        using (Renderer.Snapshot()) { }
        Assert.Equal(1, sprite.RasterCount);
        Assert.Equal(1, Shape.RasterCount);

        // The old scene's pixels would otherwise wait out their time beside the new scene's.
        SceneManager.LoadScene("Second");
        Step();
        // Read before the next snapshot, so the rasters went with the scene change and not through
        // the count of idle draws.
        Assert.Equal(0, sprite.RasterCount);
        Assert.Equal(0, Shape.RasterCount);
        using var shot = Renderer.Snapshot();
        Assert.Equal(SKColors.Red, shot.GetPixel(270, 480));
        Assert.Equal(SKColors.Blue, shot.GetPixel(270 + 150, 480));
    }

    [Fact]
    public void Vector_art_loads_off_the_frame_when_asked_and_draws_once_ready()
    {
        // A static switch, so the finally block must turn it off again or later tests would find
        // their sprites not yet drawn.
        Sprite.BackgroundLoading = true;
        try
        {
            var sprite = Sprite.FromSvgText(RedSquare);
            var n = new Node("art", root) { Size = new Vector2(100, 200) };
            n.AddComponent<Image>(i => i.sprite = sprite);
            Step();
            using (var first = Renderer.Snapshot())
                Assert.Equal(Renderer.ClearColor, first.GetPixel(270, 480));
            // Waits on real time, because the loading does not follow the virtual clock. It gives
            // up after about 5 seconds, and the assertions below then fail.
            for (var i = 0; i < 500 && !sprite.IsReady; i++) Thread.Sleep(10);
            Step();
            // The arrival of the art has to ask for a redraw by itself, as nothing else on the
            // screen has changed.
            Assert.True(Runtime.Dirty);
            using var shot = Renderer.Snapshot();
            Assert.Equal(SKColors.Red, shot.GetPixel(270, 480));
        }
        finally { Sprite.BackgroundLoading = false; }
    }

    /// <summary>
    /// Puts together widgets whose sizes depend on one another, such as a stack fitted to its
    /// content and a scroll view over such a stack. If any of them kept changing a size or position
    /// from frame to frame, the screen would never come to rest.
    /// </summary>
    [Fact]
    public void A_still_screen_of_widgets_asks_for_no_redraw()
    {
        var panel = new Node("panel", root) { Size = new Vector2(400, 0) };
        panel.AddComponent<Shape>();
        panel.AddComponent<Stack>(s => { s.fitContent = true; s.stretchChildren = true; s.padding = new Padding(10); s.spacing = 5; });
        new Node("field", panel) { Size = new Vector2(0, 40) }.AddComponent<InputField>();
        new Node("label", panel) { Size = new Vector2(0, 40) }.Stretch().AddComponent<Text>(t => t.text = "Label");
        var list = new Node("list", panel) { Size = new Vector2(0, 100) }.AddComponent<RecyclingList>(l => l.cellSize = 30);
        list.cellCount = 50;
        new Node("modal", root) { Size = new Vector2(100, 100) }.AddComponent<Panel>(p => p.modal = true);
        // A scrolling column whose height comes from its rows.
        var area = new Node("area", root) { Size = new Vector2(200, 100) };
        var column = new Node("column", area);
        column.AddComponent<Stack>(s => { s.fitContent = true; s.stretchChildren = true; });
        // Five rows of 40 make 200, twice the height of the area, so there is something to scroll.
        for (var i = 0; i < 5; i++) new Node($"row {i}", column) { Size = new Vector2(0, 40) };
        area.AddComponent<ScrollView>(v => v.content = column);
        Step();
        using (Renderer.Snapshot()) { }
        // The screen has been laid out and drawn once by now. These two frames change nothing, so
        // a redraw asked for here would come from a widget itself.
        Step();
        Step();
        Assert.False(Runtime.Dirty);

        // Shows that Dirty still reacts to a real change, so the false above is not just a flag
        // that is stuck.
        list.JumpTo(10);
        Assert.True(Runtime.Dirty);
    }
}
