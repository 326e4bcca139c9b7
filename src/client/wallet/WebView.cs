namespace Korvine.Client.Wallet;

/// <summary>A message a page sent: its path ("sucess", "message") and its arguments.</summary>
public sealed record WebViewMessage(string Path, IReadOnlyDictionary<string, string> Args)
{
    public string this[string key] => Args.TryGetValue(key, out var v) ? v : "";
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
