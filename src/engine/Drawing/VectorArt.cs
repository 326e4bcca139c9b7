/*
 * Turns SVG text into a recorded SkiaSharp picture by way of a small element tree. Picture parses
 * the markup, maps ids to elements, fits the view box to the picture's size and hands the tree to
 * a Painter. For a visible element, Painter.Draw derives a Style from the parent's, sets
 * transform, clip and layer on the canvas, then sends shapes through Outline to Shape, text to
 * Text, and whatever else back through Children. Gradients, clips and filters are found by id, so
 * the id map must be filled before painting starts. Malformed numbers fall back to defaults, while
 * a missing svg root or an unclosed tag throws InvalidDataException.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Korvine.Engine;

/// <summary>
/// Draws the game's own SVG into a picture: paths and basic shapes, groups with moves and fades, inherited paint,
/// linear and radial gradients, clips, blurs and single-line text. That is all our art uses, so a general vector
/// library, with its document model, style sheets and the megabytes they keep resident, is not needed. Elements and
/// attributes outside that set are skipped.
/// </summary>
static class VectorArt
{
    /// <summary>
    /// Disposing the reader closes the caller's stream too, so the stream can't be read again
    /// afterwards.
    /// </summary>
    public static SKPicture Picture(Stream stream, string name)
    {
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return Picture(reader.ReadToEnd(), name);
    }

    /// <summary>
    /// The name serves only to identify the picture in the error message. The caller owns the
    /// returned picture and disposes it.
    /// </summary>
    public static SKPicture Picture(string svg, string name)
    {
        var root = Element.Parse(svg);
        if (root == null || root.Name != "svg") throw new InvalidDataException($"{name}: no svg element");
        var ids = new Dictionary<string, Element>();
        root.Index(ids);
        var viewBox = Numbers(root.Get("viewBox"));
        // A size that is absent or doesn't parse as a plain or px number takes the view box's, and
        // 100 without one. So width="100%" with viewBox "0 0 64 32" gives 64.
        float width = Length(root.Get("width"), viewBox.Length == 4 ? viewBox[2] : 100);
        float height = Length(root.Get("height"), viewBox.Length == 4 ? viewBox[3] : 100);
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(new SKRect(0, 0, width, height));
        if (viewBox.Length == 4 && viewBox[2] > 0 && viewBox[3] > 0)
        {
            // Fitted whole and centred, as the default aspect rule has it.
            var s = Math.Min(width / viewBox[2], height / viewBox[3]);
            // Canvas calls apply to points in reverse order: the box's corner moves to zero, then
            // the scale, then the centring. A 100 by 50 box in a 200 by 200 picture gets s =
            // min(2, 4) = 2, fills 200 by 100 and is moved down by 50.
            canvas.Translate((width - viewBox[2] * s) / 2, (height - viewBox[3] * s) / 2);
            canvas.Scale(s);
            canvas.Translate(-viewBox[0], -viewBox[1]);
        }
        new Painter(ids).Children(canvas, root, Style.Initial);
        return recorder.EndRecording();
    }

    /// <summary>What children take from their parents, and the paint of a shape.</summary>
    sealed record Style
    {
        /// <summary>
        /// These defaults hold until an element or one of its ancestors sets the attribute.
        /// Opacity, transform, clip-path and filter are not kept here because they act on one
        /// element as a whole; Draw reads them directly, and inheriting them would apply them again
        /// to each child.
        /// </summary>
        public string Fill { get; init; } = "#000";
        public float FillOpacity { get; init; } = 1;
        public string Stroke { get; init; } = "none";
        public float StrokeOpacity { get; init; } = 1;
        public float StrokeWidth { get; init; } = 1;
        public SKStrokeCap Cap { get; init; } = SKStrokeCap.Butt;
        public SKStrokeJoin Join { get; init; } = SKStrokeJoin.Miter;
        public float MiterLimit { get; init; } = 4;
        public SKPathFillType FillRule { get; init; } = SKPathFillType.Winding;
        public string FontFamily { get; init; } = "sans-serif";
        public float FontSize { get; init; } = 16;
        public bool Bold { get; init; }
        public string Anchor { get; init; } = "start";
        public float LetterSpacing { get; init; }

        /// <summary>
        /// The starting style for the root's children and for shapes inside a clip. One instance
        /// can be shared because With makes copies and leaves it unchanged.
        /// </summary>
        public static readonly Style Initial = new();

        /// <summary>
        /// Applies the attributes in list order, so a later entry for the same key wins: fill="red"
        /// followed by a style of fill:blue ends up blue. Unknown keys leave the style as it is,
        /// and an element that sets nothing returns the parent's instance. A number that doesn't
        /// parse yields the default given here, not the parent's value. For fonts, only the first
        /// family of a list is kept, and a weight is bold from 600 up.
        /// </summary>
        public Style With(Element e)
        {
            var s = this;
            foreach (var (key, value) in e.Attributes)
            {
                s = key switch
                {
                    "fill" => s with { Fill = value },
                    "fill-opacity" => s with { FillOpacity = Number(value, 1) },
                    "stroke" => s with { Stroke = value },
                    "stroke-opacity" => s with { StrokeOpacity = Number(value, 1) },
                    "stroke-width" => s with { StrokeWidth = Length(value, 1) },
                    "stroke-linecap" => s with { Cap = value switch { "round" => SKStrokeCap.Round, "square" => SKStrokeCap.Square, _ => SKStrokeCap.Butt } },
                    "stroke-linejoin" => s with { Join = value switch { "round" => SKStrokeJoin.Round, "bevel" => SKStrokeJoin.Bevel, _ => SKStrokeJoin.Miter } },
                    "stroke-miterlimit" => s with { MiterLimit = Number(value, 4) },
                    "fill-rule" => s with { FillRule = value == "evenodd" ? SKPathFillType.EvenOdd : SKPathFillType.Winding },
                    "font-family" => s with { FontFamily = value.Split(',')[0].Trim().Trim('\'', '"') },
                    "font-size" => s with { FontSize = Length(value, 16) },
                    "font-weight" => s with { Bold = value == "bold" || value == "bolder" || Number(value, 400) >= 600 },
                    "text-anchor" => s with { Anchor = value },
                    "letter-spacing" => s with { LetterSpacing = Length(value, 0) },
                    _ => s,
                };
            }
            return s;
        }
    }

    /// <summary>
    /// Walks the tree and draws it. The id map is its only state, and the canvas carries the rest,
    /// so each Draw must leave the canvas as it found it or the siblings that follow would inherit
    /// its transform and clip.
    /// </summary>
    sealed class Painter(Dictionary<string, Element> ids)
    {
        public void Children(SKCanvas canvas, Element parent, Style style)
        {
            foreach (var child in parent.Children) Draw(canvas, child, style);
        }

        /// <summary>
        /// Draws one element and, for a container, its subtree. An element name that Outline
        /// doesn't know is treated like a group, so its children are still drawn.
        /// </summary>
        void Draw(SKCanvas canvas, Element e, Style inherited)
        {
            // Definitions paint nothing where they stand. Gradients, clips and filters take effect
            // only when another element names them and Reference looks them up.
            if (e.Name is "defs" or "linearGradient" or "radialGradient" or "clipPath" or "filter" or "title" or "desc") return;
            if (e.Get("display") == "none" || e.Get("visibility") == "hidden") return;
            var style = inherited.With(e);
            // Save returns the depth before the call, so the single RestoreToCount at the end
            // undoes this save and any layer opened below, which is also the moment that layer is
            // blended onto the canvas.
            var saved = canvas.Save();
            // The transform goes on before the clip, so the clip outline is read in the element's
            // own, already transformed coordinates. A clip reference that finds no clipPath leaves
            // the element unclipped.
            if (e.Get("transform") is { } t) canvas.Concat(Transform(t));
            if (Reference(e.Get("clip-path")) is { Name: "clipPath" } clip) canvas.ClipPath(ClipOutline(clip), antialias: true);

            var opacity = Math.Clamp(Number(e.Get("opacity"), 1), 0, 1);
            // The first feGaussianBlur child is the only filter step that is read. A filter
            // without one counts as no filter.
            var blur = Reference(e.Get("filter")) is { Name: "filter" } f ? f.Children.FirstOrDefault(c => c.Name == "feGaussianBlur") : null;
            if (opacity > 0)
            {
                // Null here means a container, text or a shape with nothing to draw. The outline
                // is made only when opacity is above zero, and it is disposed after Shape has used
                // it.
                var path = e.Name is "g" or "svg" or "a" or "text" ? null : Outline(e, style);
                // A lone fill or stroke fades by its own paint; anything more is drawn whole into a layer first, so
                // that its parts do not show through each other.
                var alone = path != null && blur == null && (style.Stroke == "none" || style.StrokeWidth <= 0 || style.Fill == "none");
                if ((opacity < 1 || blur != null) && !alone)
                {
                    // The layer's paint carries the fade, and the blur if there is one, for
                    // everything drawn into it. Opacity 0.5 becomes alpha 128.
                    using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)MathF.Round(opacity * 255)) };
                    SKRect? bounds = null;
                    if (blur != null)
                    {
                        var sd = Numbers(blur.Get("stdDeviation"));
                        var sx = sd.Length > 0 ? sd[0] : 0;
                        var sy = sd.Length > 1 ? sd[1] : sx;
                        layer.ImageFilter = SKImageFilter.CreateBlur(sx, sy);
                        // A Gaussian is close to nothing beyond three deviations, so the layer
                        // reaches that far past the outline, plus the stroke width. With a
                        // deviation of 2 and a stroke of 1 it grows by 7 on each side. Groups and
                        // text have no outline to measure and get an unbounded layer.
                        if (path != null) bounds = SKRect.Inflate(path.Bounds, 3 * sx + style.StrokeWidth, 3 * sy + style.StrokeWidth);
                    }
                    else if (path != null) bounds = SKRect.Inflate(path.Bounds, style.StrokeWidth, style.StrokeWidth);
                    if (bounds is { } b) canvas.SaveLayer(b, layer);
                    else canvas.SaveLayer(layer);
                    // The layer now holds the fade. Passing it on to Shape as well would apply it
                    // twice, turning 0.5 into 0.25.
                    opacity = 1;
                }
                if (path != null)
                {
                    using (path) Shape(canvas, path, path.Bounds, style, opacity);
                }
                else if (e.Name == "text") Text(canvas, e, style);
                else Children(canvas, e, style);
            }
            canvas.RestoreToCount(saved);
        }

        /// <summary>
        /// Fills first and strokes second, so the inner half of the stroke lies over the fill. The
        /// box is what gradients in box units are stretched over, and opacity is below 1 only when
        /// Draw opened no layer.
        /// </summary>
        void Shape(SKCanvas canvas, SKPath path, SKRect box, Style style, float opacity)
        {
            using (var fill = Paint(style.Fill, style.FillOpacity * opacity, box))
                if (fill != null)
                {
                    fill.Style = SKPaintStyle.Fill;
                    canvas.DrawPath(path, fill);
                }
            if (style.StrokeWidth <= 0) return;
            using var stroke = Stroke(style, style.StrokeOpacity * opacity, box);
            if (stroke != null) canvas.DrawPath(path, stroke);
        }

        /// <summary>
        /// Lays out the element's own trimmed text on one line, with y as the baseline. It takes no
        /// opacity because Draw always puts faded text into a layer. Child elements of a text
        /// element are not drawn.
        /// </summary>
        void Text(SKCanvas canvas, Element e, Style style)
        {
            var text = e.Text.Trim();
            if (text.Length == 0) return;
            using var font = new SKFont(Fonts.Typeface(style.FontFamily, style.Bold), style.FontSize) { Subpixel = true };
            var glyphs = font.GetGlyphs(text);
            var widths = font.GetGlyphWidths(glyphs);
            // Positions start at zero and the blob is drawn at an origin, so anchoring only has to
            // move that origin.
            var positions = new SKPoint[glyphs.Length];
            var x = 0f;
            for (var i = 0; i < glyphs.Length; i++)
            {
                positions[i] = new SKPoint(x, 0);
                x += widths[i] + style.LetterSpacing;
            }
            // The spacing after the last letter is not part of the width an anchor centres.
            var span = glyphs.Length > 0 ? x - style.LetterSpacing : 0;
            // Three glyphs 10 wide with a spacing of 2 leave x at 36 and span at 34, so "middle"
            // shifts by -17 and "end" by -34.
            var shift = style.Anchor switch { "middle" => -span / 2, "end" => -span, _ => 0 };
            // Only the first number of x and of y is used. A missing attribute gives an empty
            // array and therefore 0.
            var origin = new SKPoint(Numbers(e.Get("x")).FirstOrDefault() + shift, Numbers(e.Get("y")).FirstOrDefault());
            using var builder = new SKTextBlobBuilder();
            var run = builder.AllocatePositionedRun(font, glyphs.Length);
            run.SetGlyphs(glyphs);
            run.SetPositions(positions);
            using var blob = builder.Build();
            if (blob == null) return;
            // Ascent is negative in Skia, so adding it to the baseline gives the top of the box.
            var box = new SKRect(origin.X, origin.Y + font.Metrics.Ascent, origin.X + x, origin.Y + font.Metrics.Descent);
            using (var fill = Paint(style.Fill, style.FillOpacity, box))
                if (fill != null) canvas.DrawText(blob, origin.X, origin.Y, fill);
            if (style.StrokeWidth <= 0) return;
            using var stroke = Stroke(style, style.StrokeOpacity, box);
            if (stroke != null) canvas.DrawText(blob, origin.X, origin.Y, stroke);
        }

        /// <summary>A paint for a colour or a gradient over the shape's box; null for none or an unknown reference.</summary>
        SKPaint? Stroke(Style style, float opacity, SKRect box)
        {
            // Colour, gradient and the "none" case are settled by Paint, and only the stroke
            // settings are added here. The caller disposes the result.
            var stroke = Paint(style.Stroke, opacity, box);
            if (stroke == null) return null;
            stroke.Style = SKPaintStyle.Stroke;
            stroke.StrokeWidth = style.StrokeWidth;
            stroke.StrokeCap = style.Cap;
            stroke.StrokeJoin = style.Join;
            stroke.StrokeMiter = style.MiterLimit;
            return stroke;
        }

        /// <summary>
        /// Makes a new paint that the caller must dispose, or returns null when there is nothing to
        /// paint, which callers take as a reason to skip the draw. A url value goes through
        /// Reference and Gradient, any other through Colour.
        /// </summary>
        SKPaint? Paint(string value, float opacity, SKRect box)
        {
            value = value.Trim();
            if (value is "none" or "transparent" or "") return null;
            var paint = new SKPaint { IsAntialias = true };
            if (value.StartsWith("url(", StringComparison.Ordinal))
            {
                var shader = Reference(value) is { } g ? Gradient(g, box) : null;
                if (shader == null)
                {
                    paint.Dispose();
                    return null;
                }
                paint.Shader = shader;
                // With a shader set, only the paint's alpha counts, and it scales the alpha of the
                // stops. White stands in for a colour that is not used.
                paint.Color = SKColors.White.WithAlpha((byte)MathF.Round(Math.Clamp(opacity, 0, 1) * 255));
                return paint;
            }
            var c = Colour(value);
            // The colour's own alpha is multiplied in: #ff000080 at opacity 0.5 gives 128 * 0.5 =
            // 64.
            paint.Color = c.WithAlpha((byte)MathF.Round(c.Alpha * Math.Clamp(opacity, 0, 1)));
            return paint;
        }

        /// <summary>
        /// Builds the shader from the element's direct stop children. Null, which leads Paint to
        /// draw nothing, comes back for another kind of element, no stops, a box without area in
        /// box units, or a radius of zero or less.
        /// </summary>
        SKShader? Gradient(Element g, SKRect box)
        {
            if (g.Name is not ("linearGradient" or "radialGradient")) return null;
            var stops = g.Children.Where(s => s.Name == "stop").ToList();
            if (stops.Count == 0) return null;
            var colours = new SKColor[stops.Count];
            var offsets = new float[stops.Count];
            var last = 0f;
            for (var i = 0; i < stops.Count; i++)
            {
                var s = stops[i];
                var o = s.Get("offset") ?? "0";
                // Offsets come as fractions or percentages, so "50%" and "0.5" both give 0.5.
                // After the step below, 0.6 followed by 0.4 becomes 0.6 and 0.6.
                var offset = o.EndsWith('%') ? Number(o[..^1], 0) / 100 : Number(o, 0);
                // Offsets never go back, as the format requires.
                last = offsets[i] = Math.Max(last, Math.Clamp(offset, 0, 1));
                var c = Colour(s.Get("stop-color") ?? "#000");
                colours[i] = c.WithAlpha((byte)MathF.Round(c.Alpha * Math.Clamp(Number(s.Get("stop-opacity"), 1), 0, 1)));
            }
            var user = g.Get("gradientUnits") == "userSpaceOnUse";
            // Box units divide the shape into fractions, so a perfectly horizontal or vertical
            // line, with one side of zero, has nothing to map onto. User units don't need the box.
            if (!user && (box.Width <= 0 || box.Height <= 0)) return null;
            // Maps the unit square onto the box: x = 0.5 in a box 40 wide starting at 10 lands on
            // 30. The gradient's own transform is pre-concatenated next, so it acts in gradient
            // units before this stretch.
            var local = user ? SKMatrix.Identity : new SKMatrix(box.Width, 0, box.Left, 0, box.Height, box.Top, 0, 0, 1);
            if (g.Get("gradientTransform") is { } t) local = local.PreConcat(Transform(t));
            var tile = g.Get("spreadMethod") switch { "reflect" => SKShaderTileMode.Mirror, "repeat" => SKShaderTileMode.Repeat, _ => SKShaderTileMode.Clamp };
            float A(string name, float fallback) => Coordinate(g.Get(name), fallback, user);
            if (g.Name == "linearGradient")
                return SKShader.CreateLinearGradient(new SKPoint(A("x1", 0), A("y1", 0)), new SKPoint(A("x2", user ? 0 : 1), A("y2", 0)),
                    colours, offsets, tile, local);
            var centre = new SKPoint(A("cx", 0.5f), A("cy", 0.5f));
            var r = A("r", 0.5f);
            if (r <= 0) return null;
            return SKShader.CreateRadialGradient(centre, r, colours, offsets, tile, local);
        }

        /// <summary>
        /// Gathers the clip's direct child shapes into one path. Each part gets its own transform
        /// first, since the canvas knows only that of the clipped element. Groups have no outline
        /// and are passed over. With no usable shape the path is empty, and clipping to it hides
        /// the element.
        /// </summary>
        SKPath ClipOutline(Element clip)
        {
            using var union = new SKPathBuilder();
            foreach (var child in clip.Children)
            {
                using var part = Outline(child, Style.Initial.With(child));
                if (part == null) continue;
                if (child.Get("transform") is { } t) part.Transform(Transform(t));
                union.AddPath(part);
            }
            return union.Detach();
        }

        /// <summary>
        /// Finds the element named by "url(#a)" or by a bare "#a". Null covers a missing value, one
        /// without '#', such as "none", and an unknown id, so callers also check the element's name
        /// before using it.
        /// </summary>
        Element? Reference(string? value)
        {
            if (value == null) return null;
            var start = value.IndexOf('#');
            var end = value.IndexOf(')');
            if (start < 0) return null;
            var id = end > start ? value[(start + 1)..end] : value[(start + 1)..];
            return ids.GetValueOrDefault(id.Trim());
        }
    }

    /// <summary>The geometry of a shape element in its own units, or null for one that draws nothing.</summary>
    static SKPath? Outline(Element e, Style style)
    {
        float N(string name) => Number(e.Get(name), 0);
        SKPath? path = null;
        using var b = new SKPathBuilder();
        switch (e.Name)
        {
            case "path":
                // Path data is handed to Skia's own SVG parser, and a path without a d attribute
                // draws nothing.
                path = e.Get("d") is { } d ? SKPath.ParseSvgPathData(d) : null;
                break;
            case "rect":
                {
                    float w = N("width"), h = N("height");
                    if (w <= 0 || h <= 0) return null;
                    // A radius given on one axis only serves for both, and each is then held to
                    // half its side. A 10 by 4 rectangle with rx="5" gets radii 5 and 2.
                    var rx = e.Get("rx") != null ? N("rx") : N("ry");
                    var ry = e.Get("ry") != null ? N("ry") : rx;
                    rx = Math.Min(rx, w / 2);
                    ry = Math.Min(ry, h / 2);
                    var r = SKRect.Create(N("x"), N("y"), w, h);
                    if (rx > 0 && ry > 0) b.AddRoundRect(r, rx, ry);
                    else b.AddRect(r);
                    path = b.Detach();
                    break;
                }
            case "circle":
                {
                    var r = N("r");
                    if (r <= 0) return null;
                    b.AddCircle(N("cx"), N("cy"), r);
                    path = b.Detach();
                    break;
                }
            case "ellipse":
                {
                    float rx = N("rx"), ry = N("ry");
                    if (rx <= 0 || ry <= 0) return null;
                    b.AddOval(new SKRect(N("cx") - rx, N("cy") - ry, N("cx") + rx, N("cy") + ry));
                    path = b.Detach();
                    break;
                }
            case "line":
                b.MoveTo(N("x1"), N("y1"));
                b.LineTo(N("x2"), N("y2"));
                path = b.Detach();
                break;
            case "polygon" or "polyline":
                {
                    var p = Numbers(e.Get("points"));
                    // Two points are the least that make a line. In a longer list, a last number
                    // without a partner is dropped by the loop condition.
                    if (p.Length < 4) return null;
                    b.MoveTo(p[0], p[1]);
                    for (var i = 2; i + 1 < p.Length; i += 2) b.LineTo(p[i], p[i + 1]);
                    if (e.Name == "polygon") b.Close();
                    path = b.Detach();
                    break;
                }
        }
        // Set on whatever shape was built, because the fill rule belongs to the path in Skia and
        // not to the paint. The caller owns the path.
        if (path != null) path.FillType = style.FillRule;
        return path;
    }

    /// <summary>
    /// Reads a list of functions from left to right into one matrix. In "translate(10,20) scale(2)"
    /// the scale acts first on a point, so (1,1) becomes (2,2) and then (12,22). Reading stops at a
    /// missing bracket and keeps what was built up to there.
    /// </summary>
    static SKMatrix Transform(string value)
    {
        var m = SKMatrix.Identity;
        var i = 0;
        while (i < value.Length)
        {
            var open = value.IndexOf('(', i);
            if (open < 0) break;
            var close = value.IndexOf(')', open);
            if (close < 0) break;
            var name = value[i..open].Trim(' ', ',', '\t', '\n', '\r');
            var a = Numbers(value[(open + 1)..close]);
            float At(int k, float fallback) => k < a.Length ? a[k] : fallback;
            // Missing arguments take the fallback, so a single-number scale is uniform and rotate
            // turns about the origin. SVG lists a matrix column by column and SKMatrix takes it
            // row by row, hence the order 0, 2, 4, 1, 3, 5. An unknown name, or a matrix without
            // exactly six numbers, changes nothing.
            var step = name switch
            {
                "translate" => SKMatrix.CreateTranslation(At(0, 0), At(1, 0)),
                "scale" => SKMatrix.CreateScale(At(0, 1), At(1, At(0, 1))),
                "rotate" => SKMatrix.CreateRotationDegrees(At(0, 0), At(1, 0), At(2, 0)),
                "skewX" => SKMatrix.CreateSkew(MathF.Tan(At(0, 0) * MathF.PI / 180), 0),
                "skewY" => SKMatrix.CreateSkew(0, MathF.Tan(At(0, 0) * MathF.PI / 180)),
                "matrix" when a.Length == 6 => new SKMatrix(a[0], a[2], a[4], a[1], a[3], a[5], 0, 0, 1),
                _ => SKMatrix.Identity,
            };
            // Each function applies inside the ones before it.
            m = m.PreConcat(step);
            i = close + 1;
        }
        return m;
    }

    /// <summary>
    /// Reads hex, rgb() or rgba(), and a short list of names. Anything else comes out as opaque
    /// black, not as an error.
    /// </summary>
    static SKColor Colour(string value)
    {
        value = value.Trim();
        if (value.StartsWith('#'))
        {
            var hex = value[1..];
            // Short forms double each digit, so "f80" becomes "ff8800" and "f808" becomes
            // "ff880088".
            if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(ch => new string(ch, 2)));
            if (uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            {
                // Six digits carry no alpha, so it is set to full in the top byte, where SKColor
                // expects it. With eight digits SVG puts alpha last, so the bytes are passed one
                // at a time.
                if (hex.Length == 6) return new SKColor(0xFF000000 | v);
                if (hex.Length == 8) return new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            }
            return SKColors.Black;
        }
        if (value.StartsWith("rgb", StringComparison.Ordinal))
        {
            // Channels run from 0 to 255, but a fourth number is a fraction: 0.5 becomes 128.
            // Missing channels are 0 and a missing alpha is full.
            var n = Numbers(value[(value.IndexOf('(') + 1)..].TrimEnd(')'));
            byte B(int k) => k < n.Length ? (byte)Math.Clamp(MathF.Round(n[k]), 0, 255) : (byte)0;
            return new SKColor(B(0), B(1), B(2), n.Length > 3 ? (byte)Math.Clamp(MathF.Round(n[3] * 255), 0, 255) : (byte)255);
        }
        return value switch
        {
            "white" => SKColors.White,
            "red" => SKColors.Red,
            "green" => new SKColor(0, 128, 0),
            "blue" => SKColors.Blue,
            "yellow" => SKColors.Yellow,
            "gray" or "grey" => new SKColor(128, 128, 128),
            _ => SKColors.Black,
        };
    }

    // A gradient coordinate: a fraction of the box, or a length in user units; percentages either way.
    static float Coordinate(string? value, float fallback, bool user)
    {
        if (value == null) return fallback;
        value = value.Trim();
        // The fallback is raised by 100 to cancel the division, so a malformed percentage with
        // fallback 0.5 still gives 0.5.
        if (value.EndsWith('%')) return Number(value[..^1], fallback * 100) / 100;
        return user ? Length(value, fallback) : Number(value, fallback);
    }

    /// <summary>
    /// Accepts a bare number or one in px. Any other unit fails to parse and gives the fallback.
    /// </summary>
    static float Length(string? value, float fallback)
    {
        if (value == null) return fallback;
        value = value.Trim();
        if (value.EndsWith("px", StringComparison.Ordinal)) value = value[..^2];
        return Number(value, fallback);
    }

    /// <summary>
    /// Parses with the invariant culture, so a decimal point reads the same whatever the system's
    /// locale. The whole string must be a number.
    /// </summary>
    static float Number(string? value, float fallback) =>
        value != null && float.TryParse(value.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>Numbers split by spaces, commas or the sign of the next ("1-2" is two).</summary>
    internal static float[] Numbers(string? value)
    {
        // Absent or blank input gives an empty array, so callers can test the length or use
        // FirstOrDefault without a null check.
        if (string.IsNullOrWhiteSpace(value)) return [];
        var list = new List<float>();
        var i = 0;
        while (i < value.Length)
        {
            while (i < value.Length && (char.IsWhiteSpace(value[i]) || value[i] == ',')) i++;
            if (i >= value.Length) break;
            var start = i;
            if (value[i] is '+' or '-') i++;
            // A second dot ends the number, so "1.5.5" reads as 1.5 and 0.5, as compact SVG data
            // allows.
            var dot = false;
            while (i < value.Length && (char.IsAsciiDigit(value[i]) || value[i] == '.' && !dot))
            {
                if (value[i] == '.') dot = true;
                i++;
            }
            if (i < value.Length && value[i] is 'e' or 'E')
            {
                i++;
                if (i < value.Length && value[i] is '+' or '-') i++;
                while (i < value.Length && char.IsAsciiDigit(value[i])) i++;
            }
            // Nothing was consumed, so this character can't start a number. Stepping over it keeps
            // the loop moving, and "12px" yields just 12.
            if (i == start) { i++; continue; }
            if (float.TryParse(value.AsSpan(start, i - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) list.Add(v);
        }
        return [.. list];
    }

    /// <summary>An element of the document: its name, attributes in order, children and text.</summary>
    sealed class Element(string name)
    {
        public readonly string Name = name;
        /// <summary>
        /// A list and not a dictionary, because Style.With depends on the order and a key can occur
        /// twice once a style attribute has been unpacked into it.
        /// </summary>
        public readonly List<(string Key, string Value)> Attributes = [];
        public readonly List<Element> Children = [];
        readonly StringBuilder text = new();
        /// <summary>
        /// Only the text directly inside this element, joined across any children. Text within a
        /// child belongs to that child.
        /// </summary>
        public string Text => text.ToString();

        public string? Get(string key)
        {
            foreach (var (k, v) in Attributes)
                if (k == key) return v;
            return null;
        }

        /// <summary>
        /// Registers the whole subtree before anything is drawn, so a shape can refer to a gradient
        /// defined after it. When an id occurs twice, the first in document order is kept.
        /// </summary>
        public void Index(Dictionary<string, Element> ids)
        {
            if (Get("id") is { } id) ids.TryAdd(id, this);
            foreach (var c in Children) c.Index(ids);
        }

        /// <summary>The document element of well-formed markup; comments, declarations and processing instructions are skipped.</summary>
        public static Element? Parse(string xml)
        {
            // Holds the elements still open, innermost on top. New elements and text attach to the
            // top one, and text outside the root is dropped.
            var stack = new Stack<Element>();
            Element? root = null;
            var i = 0;
            while (i < xml.Length)
            {
                var lt = xml.IndexOf('<', i);
                if (lt < 0) break;
                if (lt > i && stack.Count > 0) stack.Peek().text.Append(Decode(xml[i..lt]));
                // Comments and CDATA must be tested before the general '!' case below. They may
                // contain '>', and that case would end them at the first one.
                if (string.CompareOrdinal(xml, lt, "<!--", 0, 4) == 0)
                {
                    var end = xml.IndexOf("-->", lt + 4, StringComparison.Ordinal);
                    i = end < 0 ? xml.Length : end + 3;
                    continue;
                }
                if (string.CompareOrdinal(xml, lt, "<![CDATA[", 0, 9) == 0)
                {
                    var end = xml.IndexOf("]]>", lt + 9, StringComparison.Ordinal);
                    // CDATA is taken literally, so it skips Decode and "&amp;" stays as written.
                    if (stack.Count > 0) stack.Peek().text.Append(xml, lt + 9, (end < 0 ? xml.Length : end) - lt - 9);
                    i = end < 0 ? xml.Length : end + 3;
                    continue;
                }
                if (lt + 1 < xml.Length && xml[lt + 1] is '?' or '!')
                {
                    var end = xml.IndexOf('>', lt);
                    i = end < 0 ? xml.Length : end + 1;
                    continue;
                }
                var gt = TagEnd(xml, lt);
                if (gt < 0) throw new InvalidDataException("an unclosed tag");
                if (xml[lt + 1] == '/')
                {
                    // An end tag closes the innermost open element without comparing names, which
                    // relies on the markup being well formed.
                    if (stack.Count > 0) stack.Pop();
                    i = gt + 1;
                    continue;
                }
                // The slash is kept out of the range given to ReadTag, so it can't become part of
                // a name. A self-closing element is never pushed, since no end tag will pop it.
                var selfClosing = xml[gt - 1] == '/';
                var e = ReadTag(xml, lt + 1, selfClosing ? gt - 1 : gt);
                if (stack.Count > 0) stack.Peek().Children.Add(e);
                else root ??= e;
                if (!selfClosing) stack.Push(e);
                i = gt + 1;
            }
            return root;
        }

        // The '>' closing a tag, past any inside quoted values.
        static int TagEnd(string xml, int lt)
        {
            // Holds the quote character that opened the current value, or zero outside one. In <a
            // t="x>y"> the first '>' is passed over, and an apostrophe inside double quotes closes
            // nothing.
            char quote = '\0';
            for (var i = lt + 1; i < xml.Length; i++)
            {
                var c = xml[i];
                if (quote != '\0') { if (c == quote) quote = '\0'; }
                else if (c is '"' or '\'') quote = c;
                else if (c == '>') return i;
            }
            return -1;
        }

        /// <summary>
        /// Reads the name and attributes between start and end, which leave out the angle brackets.
        /// Names keep their case and any prefix.
        /// </summary>
        static Element ReadTag(string xml, int start, int end)
        {
            var i = start;
            while (i < end && !char.IsWhiteSpace(xml[i])) i++;
            var e = new Element(xml[start..i]);
            while (i < end)
            {
                while (i < end && char.IsWhiteSpace(xml[i])) i++;
                var nameStart = i;
                while (i < end && xml[i] != '=' && !char.IsWhiteSpace(xml[i])) i++;
                var key = xml[nameStart..i];
                while (i < end && char.IsWhiteSpace(xml[i])) i++;
                // A name without '=' is dropped, and the loop goes on from the next name.
                if (i >= end || xml[i] != '=') { if (key.Length == 0) i++; continue; }
                i++;
                while (i < end && char.IsWhiteSpace(xml[i])) i++;
                if (i >= end) break;
                var quote = xml[i];
                // Values must be quoted. At an unquoted one reading stops, and the attributes
                // found so far are kept.
                if (quote is not ('"' or '\'')) break;
                var close = xml.IndexOf(quote, i + 1);
                if (close < 0 || close > end) close = end;
                var value = Decode(xml[(i + 1)..close]);
                i = close + 1;
                // A style attribute is unpacked into separate entries, so With and Get treat its
                // declarations like ordinary attributes. The style key itself is not stored.
                if (key == "style") foreach (var (k, v) in Declarations(value)) e.Attributes.Add((k, v));
                else e.Attributes.Add((key, value));
            }
            return e;
        }

        // A style attribute's declarations, which win over the attributes before them.
        static IEnumerable<(string, string)> Declarations(string style)
        {
            foreach (var part in style.Split(';'))
            {
                var colon = part.IndexOf(':');
                // Skips the empty piece after a trailing ';' and anything without a name.
                // Splitting at the first colon leaves later ones in the value.
                if (colon > 0) yield return (part[..colon].Trim(), part[(colon + 1)..].Trim());
            }
        }

        /// <summary>
        /// Replaces the five named XML entities and numeric references: "&amp;#65;" and
        /// "&amp;#x41;" both give "A". An unknown entity, or a lone '&amp;', stays as written.
        /// </summary>
        static string Decode(string s)
        {
            if (!s.Contains('&')) return s;
            var b = new StringBuilder(s.Length);
            for (var i = 0; i < s.Length; i++)
            {
                if (s[i] != '&') { b.Append(s[i]); continue; }
                var semi = s.IndexOf(';', i);
                if (semi < 0) { b.Append(s[i]); continue; }
                var entity = s[(i + 1)..semi];
                string? r = entity switch
                {
                    "amp" => "&",
                    "lt" => "<",
                    "gt" => ">",
                    "quot" => "\"",
                    "apos" => "'",
                    _ when entity.StartsWith("#x", StringComparison.Ordinal) && int.TryParse(entity[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var h) => char.ConvertFromUtf32(h),
                    _ when entity.StartsWith('#') && int.TryParse(entity[1..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) => char.ConvertFromUtf32(d),
                    _ => null,
                };
                if (r == null) { b.Append(s[i]); continue; }
                b.Append(r);
                // Continues after the semicolon, so the result is not decoded again: "&amp;lt;"
                // becomes "&lt;" and not "<".
                i = semi;
            }
            return b.ToString();
        }
    }
}
