namespace Korvine.Client.Wallet;

/// <summary>A message a page sent: its path ("sucess", "message") and its arguments.</summary>
public sealed record WebViewMessage(string Path, IReadOnlyDictionary<string, string> Args)
{
    public string this[string key] => Args.TryGetValue(key, out var v) ? v : "";

    /// <summary>
    /// The message of a request target sent back to a page's loopback address ("/secret/path?a=b"), or null when
    /// its path does not begin with that page's secret.
    /// </summary>
    public static WebViewMessage? FromTarget(string secret, string target)
    {
        if (secret.Length == 0) return null;
        var query = target.IndexOf('?');
        var path = Uri.UnescapeDataString(query < 0 ? target : target[..query]).Trim('/');
        var prefix = secret + "/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || path.Length == prefix.Length) return null;
        var args = new Dictionary<string, string>();
        if (query >= 0)
            foreach (var pair in target[(query + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = pair.Split('=', 2);
                args[System.Net.WebUtility.UrlDecode(kv[0])] = kv.Length > 1 ? System.Net.WebUtility.UrlDecode(kv[1]) : "";
            }
        return new WebViewMessage(path[prefix.Length..], args);
    }
}

/// <summary>
/// The in-app page viewer. Every notice arrives on the main thread. A platform supplies it through
/// <see cref="WebViews.Create"/>; without one, pages cannot be shown.
/// </summary>
public interface IWebView
{
    event Action<WebViewMessage>? OnMessageReceived;
    /// <summary>The player asked to close the page; answer true to let it close.</summary>
    event Func<bool>? OnShouldClose;
    event Action<int, string>? OnPageFinished;
    event Action<int>? OnKeyCodeReceived;

    bool ShowSpinner { get; set; }
    void Load(string url);
    void Show();
    void Hide();
    void ShowToolbar();
    void CleanCache();
    void Destroy();
    bool IsShown { get; }
}

public static class WebViews
{
    public static Func<IWebView?> Create { get; set; } = () => null;
}
