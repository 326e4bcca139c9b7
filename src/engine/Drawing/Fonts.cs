using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Korvine.Engine;

/// <summary>
/// Typefaces by family and weight, with per-character fallback to whatever installed font has the glyph, and a cache
/// of shaped runs. A family that is not installed falls back to the system's default, so text always draws.
/// </summary>
public static class Fonts
{
    /// <summary>Runs are shaped at this size and scaled: shaping is linear in size, so one result serves all sizes.</summary>
    internal const float ShapeSize = 64;

    static readonly ConcurrentDictionary<(string, bool), SKTypeface> typefaces = new();
    static readonly ConcurrentDictionary<(SKTypeface, int), SKTypeface> fallbacks = new();
    static readonly ConcurrentDictionary<SKTypeface, SKShaper> shapers = new();
    static readonly ConcurrentDictionary<SKTypeface, SKFont> probes = new();
    static readonly ConcurrentDictionary<(SKTypeface, string), ShapedRun> shaped = new();

    /// <summary>Tried in order when a family is missing.</summary>
    public static string[] DefaultFamilies = ["Noto Sans", "DejaVu Sans", "Liberation Sans"];

    public static SKTypeface Typeface(string family, bool bold) =>
        typefaces.GetOrAdd((family, bold), k =>
        {
            var style = k.Item2 ? SKFontStyle.Bold : SKFontStyle.Normal;
            var mgr = SKFontManager.Default;
            var tf = mgr.MatchFamily(k.Item1, style);
            foreach (var f in DefaultFamilies)
            {
                if (tf != null) break;
                tf = mgr.MatchFamily(f, style);
            }
            return tf ?? SKTypeface.CreateDefault();
        });

    /// <summary>
    /// Finds typefaces on a worker thread, so that the first text of a start does not wait for the system's font
    /// catalogue to load.
    /// </summary>
    public static Task WarmUp(params (string Family, bool Bold)[] faces) => Task.Run(() =>
    {
        foreach (var (family, bold) in faces) Shape(" ", Typeface(family, bold));
    });

    /// <summary>The primary typeface if it has the character, else an installed one that does (or the primary).</summary>
    public static SKTypeface ForChar(SKTypeface primary, int codepoint)
    {
        var probe = probes.GetOrAdd(primary, f => new SKFont(f, ShapeSize));
        lock (probe)
            if (probe.GetGlyph(codepoint) != 0) return primary;
        return fallbacks.GetOrAdd((primary, codepoint), k =>
            SKFontManager.Default.MatchCharacter(k.Item1.FamilyName, k.Item1.FontStyle, null, k.Item2) ?? k.Item1);
    }

    /// <summary>Splits text into spans that one typeface draws. Marks and joiners stay with the letter before them.</summary>
    public static List<(int Start, int Length, SKTypeface Face)> Runs(string text, SKTypeface primary)
    {
        var runs = new List<(int, int, SKTypeface)>();
        SKTypeface? current = null;
        var start = 0;
        var i = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var face = current;
            if (current == null || !Follows(rune)) face = ForChar(primary, rune.Value);
            if (face != current)
            {
                if (current != null) runs.Add((start, i - start, current));
                current = face;
                start = i;
            }
            i += rune.Utf16SequenceLength;
        }
        if (current != null) runs.Add((start, i - start, current));
        return runs;
    }

    static bool Follows(Rune r)
    {
        if (Rune.IsWhiteSpace(r)) return true;
        return Rune.GetUnicodeCategory(r) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.EnclosingMark or UnicodeCategory.Format;
    }

    /// <summary>Shapes one span in one typeface, at <see cref="ShapeSize"/>.</summary>
    public static ShapedRun Shape(string text, SKTypeface face)
    {
        if (shaped.Count > 20000) shaped.Clear();
        return shaped.GetOrAdd((face, text), k =>
        {
            var shaper = shapers.GetOrAdd(k.Item1, f => new SKShaper(f));
            using var font = new SKFont(k.Item1, ShapeSize);
            var r = shaper.Shape(k.Item2, 0, 0, font);
            var glyphs = new ushort[r.Codepoints.Length];
            for (var g = 0; g < glyphs.Length; g++) glyphs[g] = (ushort)r.Codepoints[g];
            return new ShapedRun(k.Item1, glyphs, r.Points, r.Clusters, r.Width);
        });
    }
}

/// <summary>Glyphs and their positions for one span, at <see cref="Fonts.ShapeSize"/>.</summary>
public sealed record ShapedRun(SKTypeface Face, ushort[] Glyphs, SKPoint[] Points, uint[] Clusters, float Width);
