using System.Text.Json;
using Korvine.Engine;

namespace Korvine.Client.Core;

/// <summary>
/// The awaited form post of the match-record calls. It completes on the main thread with the reply text, or
/// with nothing when no reply came; a JSON status 401 deletes every stored preference and is still returned.
/// </summary>
public static class RestClient
{
    static readonly Lazy<HttpClient> http = new(() =>
    {
        var c = new HttpClient();
        c.DefaultRequestHeaders.Accept.ParseAdd("application/json");
        return c;
    });

    /// <summary>The transport; tests and the harness may put their own in.</summary>
    public static Func<string, IReadOnlyList<KeyValuePair<string, string>>, Task<string>> Transport { get; set; } = async (url, form) =>
    {
        using var content = new FormUrlEncodedContent(form);
        using var reply = await http.Value.PostAsync(url, content).ConfigureAwait(false);
        return await reply.Content.ReadAsStringAsync().ConfigureAwait(false);
    };

    public static async Task<string?> Post(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        string text;
        try { text = await Transport(url, form); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            Debug.Log("[RestClient] " + url + " failed: " + e.Message);
            return null;
        }
        if (string.IsNullOrEmpty(text)) return null;
        if (StatusOf(text) == 401) Brisklane.SceneLoader.Logout();
        return text;
    }

    static int? StatusOf(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("status", out var s)
                && s.TryGetInt32(out var n) ? n : null;
        }
        catch (JsonException) { return null; }
    }
}
