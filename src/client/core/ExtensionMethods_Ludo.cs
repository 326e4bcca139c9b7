using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Korvine.Client.Core;

/// <summary>Small helpers: JSON text values, server times, round avatar crops, amounts in Indian units, shuffles.</summary>
public static class ExtensionMethods_Ludo
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The text between the first and second double quote; a text without quotes comes back as it is.</summary>
    public static string JsonToString(string target)
    {
        var first = target.IndexOf('"');
        if (first < 0) return target;
        var second = target.IndexOf('"', first + 1);
        return second < 0 ? target[(first + 1)..] : target[(first + 1)..second];
    }

    /// <summary>The second piece of the text split by the pattern, or the empty text when there is none.</summary>
    public static string JsonToString(string target, string s)
    {
        var pieces = Regex.Split(target, s, RegexOptions.None, TimeSpan.FromSeconds(1));
        return pieces.Length > 1 ? pieces[1] : "";
    }

    /// <summary>A server time, in milliseconds since 1970 UTC, in the device's time zone.</summary>
    public static DateTime FromUnixTime(string unixTime) => FromUnixTime(unixTime, TimeZoneInfo.Local);

    public static DateTime FromUnixTime(string unixTime, TimeZoneInfo zone) =>
        FromUnixTime(long.Parse(unixTime, NumberStyles.AllowLeadingSign, Invariant), zone);

    public static DateTime FromUnixTime(long unixTime) => FromUnixTime(unixTime, TimeZoneInfo.Local);

    public static DateTime FromUnixTime(long unixTime, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixTime), zone).DateTime;

    /// <summary>The server dates' display form, "dd/MM/yyyy hh:mm tt", in the invariant culture.</summary>
    public static string ToDisplayDate(this DateTime time) => time.ToString("dd/MM/yyyy hh:mm tt", Invariant);

    /// <summary>A copy cropped to the centred circle; pixels outside it become transparent.</summary>
    // Fully transparent black: the library's own transparent is white with no alpha.
    static readonly SKColor ClearBlack = new(0, 0, 0, 0);

    public static SKBitmap RoundCrop(SKBitmap sourceTexture)
    {
        int w = sourceTexture.Width, h = sourceTexture.Height;
        var result = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        float cx = w * 0.5f, cy = h * 0.5f, r = Math.Min(w, h) * 0.5f;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                float dx = x - cx, dy = y - cy;
                result.SetPixel(x, y, r > MathF.Sqrt(dx * dx + dy * dy) ? sourceTexture.GetPixel(x, y) : ClearBlack);
            }
        return result;
    }

    public static string ConvertToCurrency(int amount) => ConvertToCurrency((float)amount);

    /// <summary>A short amount: 1.2K, 3.45L, 1.23Cr; below a thousand the whole amount with separators.</summary>
    public static string ConvertToCurrency(float amount)
    {
        if (amount >= 10_000_000f) return Units(amount / 10_000_000f, 2) + "Cr";
        if (amount >= 100_000f) return Units(amount / 100_000f, 2) + "L";
        if (amount >= 1_000f) return Units(amount / 1_000f, 1) + "K";
        return ((long)amount).ToString("N0", Invariant);
    }

    static string Units(float quotient, int decimals)
    {
        var scale = Math.Pow(10, decimals);
        var rounded = Math.Round(quotient * scale, MidpointRounding.ToEven) / scale;
        return rounded.ToString("G15", Invariant);
    }

    public static string ConvertToIndian(float amount) => ConvertToIndian((long)amount);

    public static string ConvertToIndian(int amount) => ConvertToIndian((long)amount);

    /// <summary>Indian grouping: the last three digits, then pairs (12,34,567); four digits or fewer stay as they are.</summary>
    static string ConvertToIndian(long amount)
    {
        var digits = Math.Abs((decimal)amount).ToString(Invariant);
        var sign = amount < 0 ? "-" : "";
        if (digits.Length <= 4) return sign + digits;
        var head = digits[..^3];
        var b = new StringBuilder();
        var firstGroup = head.Length % 2 == 0 ? 2 : 1;
        b.Append(head, 0, firstGroup);
        for (var i = firstGroup; i < head.Length; i += 2) b.Append(',').Append(head, i, 2);
        b.Append(',').Append(digits[^3..]);
        return sign + b;
    }

    /// <summary>Shuffles in place; every order is equally likely.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++) Swap(list, i, Engine.Random.Range(i, list.Count));
    }

    public static void Swap<T>(this IList<T> list, int index1, int index2) => (list[index1], list[index2]) = (list[index2], list[index1]);
}

/// <summary>Draws of random whole numbers with exclusions. A range that cannot satisfy a draw is an argument error.</summary>
public static class GetRandomsExtension
{
    public static int GetRandomExpact(int start, int end, int expact)
    {
        var allowed = (long)end - start - (expact >= start && expact < end ? 1 : 0);
        if (allowed < 1) throw new ArgumentException($"no whole number in [{start}, {end}) other than {expact}");
        int v;
        do v = Engine.Random.Range(start, end); while (v == expact);
        return v;
    }

    public static int GetRandomExpact(int start, int end, IList<int> expact)
    {
        var excluded = ExcludedIn(start, end, expact);
        if (Span(start, end) - excluded.Count < 1) throw new ArgumentException($"every whole number in [{start}, {end}) is excluded");
        int v;
        do v = Engine.Random.Range(start, end); while (excluded.Contains(v));
        return v;
    }

    public static List<int> GetRandomList(int start, int end, int totalno) => GetRandomExpactedList(start, end, totalno, []);

    public static List<int> GetRandomExpactedList(int start, int end, int totalno, IList<int> expact)
    {
        if (totalno < 0) throw new ArgumentException("the count must not be negative", nameof(totalno));
        var excluded = ExcludedIn(start, end, expact);
        if (Span(start, end) - excluded.Count < totalno)
            throw new ArgumentException($"[{start}, {end}) holds fewer than {totalno} allowed whole numbers", nameof(totalno));
        var list = new List<int>(totalno);
        while (list.Count < totalno)
        {
            var v = Engine.Random.Range(start, end);
            if (!excluded.Contains(v) && !list.Contains(v)) list.Add(v);
        }
        return list;
    }

    static long Span(int start, int end) => Math.Max(0, (long)end - start);

    static HashSet<int> ExcludedIn(int start, int end, IEnumerable<int> values) => values.Where(v => v >= start && v < end).ToHashSet();
}
