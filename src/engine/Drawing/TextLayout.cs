using System.Globalization;
using SkiaSharp;

namespace Korvine.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text broken into lines of shaped runs at one size, ready to draw at any place.</summary>
public sealed class TextLayout
{
    public readonly record struct Piece(ShapedRun Run, float X);

    public sealed class Line
    {
        public readonly List<Piece> Pieces = [];
        public float Width;
    }

    public readonly List<Line> Lines = [];
    public float Size { get; private set; }
    /// <summary>Distance from the top of a line to its baseline.</summary>
    public float Ascent { get; private set; }
    public float Descent { get; private set; }
    public float LineHeight { get; private set; }
    /// <summary>The widest line.</summary>
    public float Width { get; private set; }
    public float Height => Lines.Count == 0 ? 0 : (Lines.Count - 1) * LineHeight + Ascent + Descent;
    /// <summary>Some word was wider than the width and had to be cut between letters.</summary>
    public bool BrokeWords { get; private set; }

    float Scale => Size / Fonts.ShapeSize;

    public static TextLayout Build(string text, SKTypeface primary, float size, float maxWidth = float.PositiveInfinity,
        bool wrap = true, float lineSpacing = 1)
    {
        var layout = new TextLayout { Size = size };
        using (var font = new SKFont(primary, size))
        {
            var m = font.Metrics;
            layout.Ascent = -m.Ascent;
            layout.Descent = m.Descent;
            layout.LineHeight = (m.Descent - m.Ascent + Math.Max(0, m.Leading)) * lineSpacing;
        }
        if (!wrap) maxWidth = float.PositiveInfinity;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            layout.AddParagraph(paragraph, primary, maxWidth);
        foreach (var line in layout.Lines) layout.Width = Math.Max(layout.Width, line.Width);
        return layout;
    }

    /// <summary>The advance of a string on one line.</summary>
    public static float Measure(string s, SKTypeface primary, float size)
    {
        float w = 0;
        foreach (var (start, length, face) in Fonts.Runs(s, primary))
            w += Fonts.Shape(s.Substring(start, length), face).Width;
        return w * size / Fonts.ShapeSize;
    }

    void AddParagraph(string paragraph, SKTypeface primary, float maxWidth)
    {
        var line = new Line();
        Lines.Add(line);
        float x = 0; // pen position, trailing spaces included
        foreach (var token in Tokens(paragraph))
        {
            var core = token.TrimEnd(' ');
            var coreWidth = Measure(core, primary, Size);
            if (line.Pieces.Count > 0 && x + coreWidth > maxWidth)
            {
                line = new Line();
                Lines.Add(line);
                x = 0;
            }
            if (coreWidth > maxWidth)
            {
                // Cut the word between letters, filling each line as far as it goes.
                BrokeWords = true;
                foreach (var part in Cut(core, primary, maxWidth))
                {
                    if (line.Pieces.Count > 0) { line = new Line(); Lines.Add(line); x = 0; }
                    x = Append(line, part, primary, x);
                    line.Width = x;
                }
                x = Append(line, token[core.Length..], primary, x);
                continue;
            }
            var end = Append(line, core, primary, x);
            line.Width = end;
            x = Append(line, token[core.Length..], primary, end);
        }
    }

    float Append(Line line, string s, SKTypeface primary, float x)
    {
        if (s.Length == 0) return x;
        foreach (var (start, length, face) in Fonts.Runs(s, primary))
        {
            var run = Fonts.Shape(s.Substring(start, length), face);
            line.Pieces.Add(new Piece(run, x));
            x += run.Width * Scale;
        }
        return x;
    }

    List<string> Cut(string word, SKTypeface primary, float maxWidth)
    {
        var parts = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(word);
        var current = "";
        while (e.MoveNext())
        {
            var next = current + e.GetTextElement();
            if (current.Length > 0 && Measure(next, primary, Size) > maxWidth)
            {
                parts.Add(current);
                current = e.GetTextElement();
            }
            else current = next;
        }
        if (current.Length > 0) parts.Add(current);
        return parts;
    }

    /// <summary>Words with the spaces that follow them.</summary>
    static IEnumerable<string> Tokens(string s)
    {
        var i = 0;
        while (i < s.Length)
        {
            var j = i;
            while (j < s.Length && s[j] != ' ') j++;
            while (j < s.Length && s[j] == ' ') j++;
            yield return s[i..j];
            i = j;
        }
    }

    /// <summary>Where the first baseline and each line's left edge go inside a rectangle (y down).</summary>
    public SKPoint Origin(SKRect rect, TextAnchor align, int lineIndex)
    {
        var v = (int)align / 3;
        var h = (int)align % 3;
        var top = v switch
        {
            0 => rect.Top,
            1 => rect.MidY - Height / 2,
            _ => rect.Bottom - Height,
        };
        var w = Lines[lineIndex].Width;
        var left = h switch { 0 => rect.Left, 1 => rect.MidX - w / 2, _ => rect.Right - w };
        return new SKPoint(left, top + Ascent + lineIndex * LineHeight);
    }

    public void Draw(SKCanvas canvas, SKRect rect, TextAnchor align, SKPaint paint)
    {
        for (var i = 0; i < Lines.Count; i++)
        {
            var line = Lines[i];
            if (line.Pieces.Count == 0) continue;
            var o = Origin(rect, align, i);
            using var builder = new SKTextBlobBuilder();
            foreach (var piece in line.Pieces)
            {
                var run = piece.Run;
                if (run.Glyphs.Length == 0) continue;
                using var font = new SKFont(run.Face, Size) { Subpixel = true, Edging = SKFontEdging.Antialias };
                var pts = new SKPoint[run.Points.Length];
                for (var g = 0; g < pts.Length; g++)
                    pts[g] = new SKPoint(o.X + piece.X + run.Points[g].X * Scale, o.Y + run.Points[g].Y * Scale);
                builder.AddPositionedRun(run.Glyphs, font, pts);
            }
            using var blob = builder.Build();
            if (blob != null) canvas.DrawText(blob, 0, 0, paint);
        }
    }
}
