namespace Korvine.Client.Core;

/// <summary>
/// Pictures and splash media at links that the server or another player gives. A link is outside input, so every
/// download goes one way: http or https only, over the REST client's connection (its certificate checks and its
/// time-out for the whole transfer), and cut off once the body passes a size cap, before a byte is decoded or kept.
/// </summary>
public static class PictureFetch
{
    /// <summary>A profile picture or an avatar is small; more than this is refused.</summary>
    public const long PictureLimit = 4L << 20;
    /// <summary>The splash may be a short video.</summary>
    public const long MediaLimit = 64L << 20;

    /// <summary>The link as an address, when it is an absolute http or https one.</summary>
    public static bool TryLink(string? link, out Uri uri)
    {
        uri = null!;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https")) return false;
        uri = u;
        return true;
    }

    /// <summary>Pixels a picture may have: a small file can still claim a size that no decoder should try to fill.</summary>
    public const long PixelLimit = 4096L * 4096;

    /// <summary>
    /// A picture's bytes. Throws <see cref="HttpRequestException"/> for a refused link, an error status, a body over
    /// the cap, or a picture whose header is unreadable or claims more than <see cref="PixelLimit"/> pixels.
    /// </summary>
    public static async Task<byte[]> Picture(Uri uri)
    {
        using var bytes = new MemoryStream();
        await Download(uri, bytes, PictureLimit);
        var picture = bytes.ToArray();
        if (Refusal(picture) is { } why) throw new HttpRequestException(why);
        return picture;
    }

    /// <summary>
    /// Why these bytes must not be decoded (over the byte cap, an unreadable header, more than
    /// <see cref="PixelLimit"/> pixels), or null when they may be. Only the header is read; the pixels are left to
    /// whoever shows the picture.
    /// </summary>
    public static string? Refusal(byte[] picture)
    {
        if (picture.Length > PictureLimit) return $"larger than {PictureLimit} bytes";
        using var data = SkiaSharp.SKData.CreateCopy(picture);
        using var codec = SkiaSharp.SKCodec.Create(data);
        if (codec == null) return "not a picture";
        if ((long)codec.Info.Width * codec.Info.Height > PixelLimit) return $"a picture of {codec.Info.Width}x{codec.Info.Height}";
        return null;
    }

    /// <summary>
    /// Copies the body into <paramref name="destination"/> while it stays within <paramref name="limit"/> bytes. A
    /// declared length over the cap is refused before the body is read. Throws <see cref="HttpRequestException"/>
    /// for a refused link, an HTTP error status or a body over the cap; a time-out throws as the REST client's does.
    /// </summary>
    public static async Task Download(Uri uri, Stream destination, long limit)
    {
        if (!uri.IsAbsoluteUri || uri.Scheme is not ("http" or "https")) throw new HttpRequestException("not an http or https link");
        var http = RestClient.Http;
        using var deadline = new CancellationTokenSource(http.Timeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"HTTP/{(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
        if (response.Content.Headers.ContentLength > limit) throw new HttpRequestException($"larger than {limit} bytes");
        await using var body = await response.Content.ReadAsStreamAsync(deadline.Token);
        var buffer = new byte[81920];
        long total = 0;
        int read;
        while ((read = await body.ReadAsync(buffer, deadline.Token)) > 0)
        {
            total += read;
            if (total > limit) throw new HttpRequestException($"larger than {limit} bytes");
            await destination.WriteAsync(buffer.AsMemory(0, read), deadline.Token);
        }
    }
}
