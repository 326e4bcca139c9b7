/*
 * Checks the helpers for amounts, server times, quoted text, round cropping and random draws by
 * calling them directly, without a scene or a clock. Formatting is covered by rows at the points
 * where rounding, sign or grouping changes. The draws are tested with ranges so tight that the
 * result is known, and then with ranges that cannot be satisfied.
 */
using Korvine.Client.Core;
using SkiaSharp;

namespace Korvine.Client.Tests.Core;

public sealed class CoreHelperTests
{
    /// <summary>
    /// K is a thousand, L a hundred thousand and Cr ten million. The unit is chosen before
    /// rounding, so 99,999 becomes 100K and not 1L. Below a thousand the fraction is cut off, and a
    /// negative amount gets grouping but no unit.
    /// </summary>
    [Theory]
    [InlineData(999f, "999"), InlineData(1000f, "1K"), InlineData(1250f, "1.2K"), InlineData(1350f, "1.4K")]
    [InlineData(99_999f, "100K"), InlineData(100_000f, "1L"), InlineData(9_999_999f, "100L"), InlineData(12_345_678f, "1.23Cr")]
    [InlineData(-5000f, "-5,000"), InlineData(999.9f, "999")]
    public void Amounts_take_short_units(float amount, string expected) => Assert.Equal(expected, ExtensionMethods_Ludo.ConvertToCurrency(amount));

    /// <summary>
    /// The last three digits form one group and those before them go in pairs, starting from five
    /// digits. int.MinValue is included because its positive value doesn't fit in an int.
    /// </summary>
    [Theory]
    [InlineData(1234, "1234"), InlineData(12345, "12,345"), InlineData(123456, "1,23,456"), InlineData(1234567, "12,34,567")]
    [InlineData(-1234567, "-12,34,567"), InlineData(0, "0"), InlineData(int.MinValue, "-2,14,74,83,648")]
    public void Amounts_take_Indian_grouping(int amount, string expected) => Assert.Equal(expected, ExtensionMethods_Ludo.ConvertToIndian(amount));

    /// <summary>
    /// -0.5 truncates to zero and must not keep a minus sign.
    /// </summary>
    [Fact]
    public void Fractions_truncate_before_grouping() =>
        Assert.Equal(("0", "1,23,456"), (ExtensionMethods_Ludo.ConvertToIndian(-0.5f), ExtensionMethods_Ludo.ConvertToIndian(123456.9f)));

    /// <summary>
    /// In the last row, -60000 ms is one minute before 1970, 23:59 UTC, and 300 minutes less gives
    /// 06:59 PM on the same day.
    /// </summary>
    [Theory]
    [InlineData("0", 0, "01/01/1970 12:00 AM")]
    [InlineData("0", 330, "01/01/1970 05:30 AM")]
    [InlineData("1710432120000", 330, "14/03/2024 09:32 PM")]
    [InlineData("-60000", -300, "31/12/1969 06:59 PM")]
    public void Server_times_are_milliseconds_shown_in_the_given_zone(string unix, int offsetMinutes, string expected)
    {
        // A zone made here keeps the result independent of the machine's own.
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromMinutes(offsetMinutes), "test", "test");
        Assert.Equal(expected, ExtensionMethods_Ludo.FromUnixTime(unix, zone).ToDisplayDate());
    }

    [Fact]
    public void A_server_time_that_is_not_a_number_is_a_parse_error() =>
        Assert.Throws<FormatException>(() => ExtensionMethods_Ludo.FromUnixTime("12:30", TimeZoneInfo.Utc));

    /// <summary>
    /// The text between the first two quotes is returned, so an escaped quote also ends it:
    /// \"a\\\"b\" gives a and a backslash. Text without quotes comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("\"482913\"", "482913"), InlineData("\"a\\\"b\"", "a\\"), InlineData("x \"room\" y \"z\"", "room"), InlineData("17", "17")]
    public void Json_texts_lose_their_quotes(string target, string expected) => Assert.Equal(expected, ExtensionMethods_Ludo.JsonToString(target));

    [Fact]
    public void A_round_crop_keeps_only_the_inside_of_the_circle()
    {
        // Of the eight pixels only (2, 1) stays. Its neighbours (1, 1), (3, 1) and (2, 0) lie one
        // pixel away and already count as outside.
        using var source = new SKBitmap(4, 2);
        source.Erase(SKColors.Red);
        using var cropped = ExtensionMethods_Ludo.RoundCrop(source);
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 4; x++)
                // Outside the circle: transparent black, not the library's transparent white.
                Assert.Equal(x == 2 && y == 1 ? SKColors.Red : new SKColor(0, 0, 0, 0), cropped.GetPixel(x, y));
        Assert.Equal(SKColors.Red, source.GetPixel(0, 0));
    }

    [Fact]
    public void Draws_stay_in_range_and_avoid_exclusions()
    {
        Engine.Random.InitState(7);
        // The upper bound is exclusive, so 0 to 2 without 0 leaves only 1. Likewise, ten distinct
        // draws from 10 to 20 must give each value once.
        for (var i = 0; i < 50; i++) Assert.Equal(1, GetRandomsExtension.GetRandomExpact(0, 2, 0));
        Assert.Equal([3], GetRandomsExtension.GetRandomExpactedList(0, 4, 1, [0, 1, 2]));
        var list = GetRandomsExtension.GetRandomList(10, 20, 10);
        Assert.Equal(Enumerable.Range(10, 10), list.Order());
        var cards = Enumerable.Range(0, 8).ToList();
        cards.Shuffle();
        Assert.Equal(Enumerable.Range(0, 8), cards.Order());
    }

    /// <summary>
    /// The draws are stored as delegates, so they throw inside the test and not while the rows are
    /// built. One exclusion list also holds 7, which lies outside its range.
    /// </summary>
    public static TheoryData<string, Action> Impossible => new()
    {
        { "only the excluded value", () => GetRandomsExtension.GetRandomExpact(5, 6, 5) },
        { "an empty range", () => GetRandomsExtension.GetRandomExpact(3, 3, 9) },
        { "every value excluded", () => GetRandomsExtension.GetRandomExpact(0, 3, [0, 1, 2, 7]) },
        { "more distinct values than the range", () => GetRandomsExtension.GetRandomList(0, 3, 4) },
        { "too few after exclusions", () => GetRandomsExtension.GetRandomExpactedList(0, 4, 2, [1, 2, 3]) },
        { "a negative count", () => GetRandomsExtension.GetRandomList(0, 4, -1) },
    };

    /// <summary>
    /// ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, and the row's text is
    /// the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Impossible))]
    public void A_draw_the_range_cannot_satisfy_is_an_argument_error(string why, Action draw) =>
        Assert.True(Assert.ThrowsAny<ArgumentException>(draw) != null, why);
}
