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
    public static int Count => AvatarArt.Count;

    static readonly Lazy<byte[][]> Pictures = new(() => [.. Enumerable.Range(1, Count).Select(n => AvatarArt.Draw(n, 192))]);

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
