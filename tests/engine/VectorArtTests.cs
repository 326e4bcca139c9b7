/*
 * Checks how VectorArt turns SVG markup into a picture, mostly by reading single pixels. Draw
 * wraps a fragment in an svg element, has VectorArt.Picture parse it and plays the result onto a
 * blank bitmap; the tests then compare pixels through Near or by channel ranges. The last two
 * tests call VectorArt directly, for number parsing and for input it must refuse.
 */
using SkiaSharp;

namespace Korvine.Engine.Tests;

public sealed class VectorArtTests
{
    // Rasterised at its own size, one pixel per unit.
    static SKBitmap Draw(string body, int w = 40, int h = 40, string viewBox = "")
    {
        // The viewBox argument is pasted in as a whole attribute, name included; when empty, the
        // element has none.
        var svg = $"""<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" {viewBox}>{body}</svg>""";
        using var picture = VectorArt.Picture(svg, "test");
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        // Starts fully transparent, so alpha 0 means that nothing was drawn there.
        canvas.Clear(SKColors.Transparent);
        canvas.DrawPicture(picture);
        return bitmap;
    }

    /// <summary>
    /// Judges by the channel that is furthest off, alpha included; the tolerance leaves room for
    /// rounding and smoothed edges.
    /// </summary>
    static void Near(SKColor want, SKColor got, int tolerance = 6)
    {
        // Nothing drawn is nothing, whatever colour a blank pixel reads as.
        if (want.Alpha == 0) want = got.WithAlpha(0);
        var off = Math.Max(Math.Max(Math.Abs(want.Red - got.Red), Math.Abs(want.Green - got.Green)),
            Math.Max(Math.Abs(want.Blue - got.Blue), Math.Abs(want.Alpha - got.Alpha)));
        Assert.True(off <= tolerance, $"wanted {want}, got {got}");
    }

    [Fact]
    public void Groups_move_in_order_and_pass_their_paint_down()
    {
        // Scaled first, then moved: the square lands at 10..20, in the fill it takes from its group.
        using var b = Draw("""<g transform="translate(10 10) scale(2)" fill="#00FF00"><rect x="0" y="0" width="5" height="5"/></g>""");
        // Taken the other way round, move then scale, the square would lie at 20 to 30 and leave
        // this pixel blank.
        Near(SKColors.Lime, b.GetPixel(15, 15));
        Near(SKColors.Transparent, b.GetPixel(5, 5));
        Near(SKColors.Transparent, b.GetPixel(25, 15));
    }

    [Fact]
    public void The_view_box_maps_onto_the_given_size()
    {
        // Twenty units across 40 pixels make 2 pixels a unit with the origin at (20, 20). Without
        // the mapping the circle would sit in the corner and cover (2, 2) instead.
        using var b = Draw("""<circle cx="0" cy="0" r="5" fill="#0000FF"/>""", 40, 40, """viewBox="-10 -10 20 20" """);
        Near(SKColors.Blue, b.GetPixel(20, 20));
        Near(SKColors.Transparent, b.GetPixel(2, 2));
    }

    [Fact]
    public void A_faded_shape_with_fill_and_stroke_does_not_show_its_fill_through_the_stroke()
    {
        // The stroke reaches 2 to each side of the edge, so x 10 lies where fill and stroke
        // overlap. Fading each by itself would let red through; the two must be faded as one.
        using var b = Draw("""<rect x="10" y="10" width="20" height="20" fill="#FF0000" stroke="#0000FF" stroke-width="4" opacity="0.5"/>""");
        // On the edge, only the stroke at half strength: no red beneath it.
        var edge = b.GetPixel(10, 20);
        Assert.True(edge.Red < 8, $"red showed through: {edge}");
        Assert.InRange(edge.Alpha, 120, 136);
        Assert.InRange(b.GetPixel(20, 20).Alpha, 120, 136);
    }

    [Fact]
    public void Gradients_span_the_shape_or_the_user_space_and_clips_cut()
    {
        // The first gradient names no units and so runs over the shape's own box; the second is
        // fixed to x 0 to 40 whatever shape uses it.
        const string defs = """
            <defs>
            <linearGradient id="box" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="#000000"/><stop offset="1" stop-color="#FFFFFF"/></linearGradient>
            <linearGradient id="user" gradientUnits="userSpaceOnUse" x1="0" y1="0" x2="40" y2="0"><stop offset="0" stop-color="#000000"/><stop offset="1" stop-color="#FFFFFF"/></linearGradient>
            <clipPath id="c"><circle cx="20" cy="30" r="5"/></clipPath>
            </defs>
            """;
        using var b = Draw(defs + """
            <rect x="10" y="0" width="20" height="10" fill="url(#box)"/>
            <rect x="10" y="10" width="20" height="10" fill="url(#user)"/>
            <g clip-path="url(#c)"><rect x="0" y="20" width="40" height="20" fill="#FF0000"/></g>
            """);
        // Across its own box, the first shape runs black to white; the second only covers the middle of its span.
        Assert.True(b.GetPixel(11, 5).Red < 30 && b.GetPixel(29, 5).Red > 225);
        // Pixel 11 is about 11.5 / 40 along the span, or 73 of 255; pixel 29 gives about 188.
        Assert.InRange(b.GetPixel(11, 15).Red, 55, 80);
        Assert.InRange(b.GetPixel(29, 15).Red, 175, 200);
        Near(SKColors.Red, b.GetPixel(20, 30));
        // Inside the red rectangle but outside the clip circle, so only the clip can have left it
        // blank.
        Near(SKColors.Transparent, b.GetPixel(5, 25));
    }

    [Fact]
    public void A_blurred_shape_spreads_past_its_edge()
    {
        using var b = Draw("""<defs><filter id="f"><feGaussianBlur stdDeviation="3"/></filter></defs><rect x="10" y="10" width="20" height="20" fill="#000000" filter="url(#f)"/>""");
        // Two pixels outside the edge there is partial ink, while the centre, over three
        // deviations from each side, stays almost solid.
        Assert.InRange(b.GetPixel(8, 20).Alpha, 20, 200);
        Assert.True(b.GetPixel(20, 20).Alpha > 240);
    }

    /// <summary>
    /// A sign or a second decimal point starts a new number without any separator, but a sign right
    /// after an exponent's e belongs to it: "1e2-1E-1" is 100 and -0.1.
    /// </summary>
    [Theory]
    [InlineData("1 2,3", new[] { 1f, 2, 3 })]
    [InlineData("-5.5-12", new[] { -5.5f, -12 })]
    [InlineData("0.5.5", new[] { 0.5f, 0.5f })]
    [InlineData("1e2-1E-1", new[] { 100f, -0.1f })]
    [InlineData("", new float[0])]
    public void Numbers_split_on_spaces_commas_and_signs(string text, float[] want) =>
        Assert.Equal(want, VectorArt.Numbers(text));

    [Fact]
    public void Markup_without_an_svg_element_is_refused()
    {
        // Assert.Throws wants this exact type, so for text that is not markup at all a parser's
        // own exception would fail the test.
        Assert.Throws<InvalidDataException>(() => VectorArt.Picture("<html><body/></html>", "page"));
        Assert.Throws<InvalidDataException>(() => VectorArt.Picture("not markup", "text"));
    }
}
