using SkiaSharp;

namespace Korvine.Engine;

/// <summary>
/// A label in its node's rectangle: shaped, wrapped, and with <see cref="bestFit"/> shrunk from
/// <see cref="fontSize"/> down to <see cref="minFontSize"/> until it fits. Sizes are in the node's units.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    string family = "Noto Sans";
    float size = 16, minSize = 10, spacing = 1;
    bool isBold, wraps = true, fits, ellipsis;
    TextAnchor align = TextAnchor.MiddleCenter;
    TextLayout? cached;
    (string, string, bool, float, float, float, float, bool, bool, float, bool) cacheKey;

    public string text { get => value; set => Set(ref this.value, value ?? ""); }
    public string font { get => family; set => Set(ref family, value); }
    public float fontSize { get => size; set => Set(ref size, value); }
    public bool bold { get => isBold; set => Set(ref isBold, value); }
    public TextAnchor alignment { get => align; set => Set(ref align, value); }
    /// <summary>Breaks lines at spaces to fit the width; off keeps one line per paragraph.</summary>
    public bool wrap { get => wraps; set => Set(ref wraps, value); }
    /// <summary>Shrinks the size as far as <see cref="minFontSize"/> so the text fits its rectangle.</summary>
    public bool bestFit { get => fits; set => Set(ref fits, value); }
    public float minFontSize { get => minSize; set => Set(ref minSize, value); }
    /// <summary>A text that does not fit even at <see cref="minFontSize"/> is cut short with "…" rather than spill.</summary>
    public bool ellipsize { get => ellipsis; set => Set(ref ellipsis, value); }
    /// <summary>A multiple of the font's own line height.</summary>
    public float lineSpacing { get => spacing; set => Set(ref spacing, value); }

    void Set<T>(ref T field, T v)
    {
        if (EqualityComparer<T>.Default.Equals(field, v)) return;
        field = v;
        Runtime.MarkDirty();
    }

    SKColor shadow, outline;
    SKPoint shadowAt = new(0, 2);
    float outlineW;

    /// <summary>A copy of the text drawn behind it, offset (y down); clear for none.</summary>
    public SKColor shadowColor { get => shadow; set => Set(ref shadow, value); }
    public SKPoint shadowOffset { get => shadowAt; set => Set(ref shadowAt, value); }
    /// <summary>An edge round each letter, for text over busy art; clear or 0 wide for none.</summary>
    public SKColor outlineColor { get => outline; set => Set(ref outline, value); }
    public float outlineWidth { get => outlineW; set => Set(ref outlineW, value); }

    public SKTypeface Typeface => Fonts.Typeface(family, isBold);

    /// <summary>The layout for the node's current rectangle; its size is the one best fit settled on.</summary>
    public TextLayout Layout
    {
        get
        {
            var w = node.Size.X;
            var h = node.Size.Y;
            var key = (value, family, isBold, size, w, h, spacing, wraps, fits, minSize, ellipsis);
            if (cached != null && key == cacheKey) return cached;
            cacheKey = key;
            cached = Fit(w, h);
            return cached;
        }
    }

    /// <summary>The size the text is drawn at.</summary>
    public float appliedFontSize => Layout.Size;

    TextLayout Fit(float w, float h)
    {
        var face = Typeface;
        var full = TextLayout.Build(value, face, size, w, wraps, spacing);
        if (Fits(full, w, h)) return full;
        if (!fits || minSize >= size) return ellipsis ? Shorten(face, size, w, h) ?? full : full;
        // Largest size that fits, to a quarter unit.
        var best = TextLayout.Build(value, face, minSize, w, wraps, spacing);
        if (!Fits(best, w, h)) return ellipsis ? Shorten(face, minSize, w, h) ?? best : best;
        float lo = minSize, hi = size;
        while (hi - lo > 0.25f)
        {
            var mid = (lo + hi) / 2;
            var l = TextLayout.Build(value, face, mid, w, wraps, spacing);
            if (Fits(l, w, h)) { lo = mid; best = l; }
            else hi = mid;
        }
        return best;
    }

    // The longest start of the text, by whole letters, that fits with "…" after it.
    TextLayout? Shorten(SKTypeface face, float at, float w, float h)
    {
        var stops = System.Globalization.StringInfo.ParseCombiningCharacters(value);
        TextLayout? best = null;
        int lo = 0, hi = stops.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var l = TextLayout.Build(value[..stops[mid]].TrimEnd() + "…", face, at, w, wraps, spacing);
            if (Fits(l, w, h)) { best = l; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    static bool Fits(TextLayout l, float w, float h) => !l.BrokeWords && l.Width <= w + 0.01f && l.Height <= h + 0.01f;

    /// <summary>One line's height at the full font size.</summary>
    public float LineHeight => TextLayout.Build("", Typeface, size, float.PositiveInfinity, false, spacing).LineHeight;

    /// <summary>The size the text would take at its full font size within a width (unbounded by default).</summary>
    public System.Numerics.Vector2 PreferredSize(float maxWidth = float.PositiveInfinity)
    {
        var key = (value, family, isBold, size, maxWidth, spacing, wraps);
        if (key == preferredKey) return preferred;
        var l = TextLayout.Build(value, Typeface, size, maxWidth, wraps, spacing);
        preferredKey = key;
        preferred = new(l.Width, l.Height);
        return preferred;
    }

    (string, string, bool, float, float, float, bool) preferredKey;
    System.Numerics.Vector2 preferred;

    protected internal override void Draw(SKCanvas canvas, SKRect rect)
    {
        if (value.Length == 0 || color.Alpha == 0) return;
        var layout = Layout;
        using var paint = new SKPaint { IsAntialias = true };
        if (shadow.Alpha > 0)
        {
            paint.Color = shadow.WithAlpha((byte)(shadow.Alpha * color.Alpha / 255));
            var r = rect;
            r.Offset(shadowAt);
            layout.Draw(canvas, r, align, paint);
            if (outlineW > 0)
            {
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = outlineW * 2;
                paint.StrokeJoin = SKStrokeJoin.Round;
                layout.Draw(canvas, r, align, paint);
                paint.Style = SKPaintStyle.Fill;
            }
        }
        if (outlineW > 0 && outline.Alpha > 0)
        {
            paint.Color = outline.WithAlpha((byte)(outline.Alpha * color.Alpha / 255));
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = outlineW * 2;
            paint.StrokeJoin = SKStrokeJoin.Round;
            layout.Draw(canvas, rect, align, paint);
            paint.Style = SKPaintStyle.Fill;
        }
        paint.Color = color;
        layout.Draw(canvas, rect, align, paint);
    }
}
