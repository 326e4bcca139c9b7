using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>
/// The pictures a player may wear. A profile stores only the avatar's number, so a profile can never point a
/// client at an address outside the sandbox.
/// </summary>
sealed class Avatars : IEndpoints
{
    // Seat colours, light on base, so a picture reads at a glance in a list.
    static readonly (uint Disc, uint Ring)[] Colors =
    [
        (0xFF938AFF, 0xE8434EFF), (0x8CC6FFFF, 0x2F7DEBFF), (0xFFE78FFF, 0xF9B81FFF), (0x86EBAEFF, 0x1FA863FF),
        (0xE0C8FFFF, 0x9560E6FF), (0xFFC6A8FF, 0xF4694AFF), (0xA8F0E8FF, 0x14A6A8FF), (0xFFF6E0FF, 0xF0961AFF),
    ];

    public static int Count => Colors.Length;

    static readonly Lazy<byte[][]> Pictures = new(() =>
        Colors.Select(c => Png.Disc(128, 128, 0x0D0F36FF, c.Disc, c.Ring)).ToArray());

    public static string Link(string baseUrl, int avatar) => $"{baseUrl}avatars/{avatar}.png";

    /// <summary>The avatar number of one of our own links, or null for any other text.</summary>
    public static int? Parse(string? link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return null;
        var path = uri.AbsolutePath;
        const string prefix = "/avatars/", suffix = ".png";
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || !path.EndsWith(suffix, StringComparison.Ordinal))
            return null;
        var number = path[prefix.Length..^suffix.Length];
        return number.Length is 1 or 2 && number.All(char.IsAsciiDigit) && int.Parse(number) is var n && n >= 1 && n <= Count ? n : null;
    }

    public void Map(IEndpointRouteBuilder routes) =>
        routes.MapGet("avatars/{file}", (string file) =>
            Parse($"http://sandbox/avatars/{file}") is { } n ? Results.Bytes(Pictures.Value[n - 1], "image/png") : Results.NotFound());
}
