/*
 * Opens a page in the system browser and takes the page's messages back over a loopback HTTP
 * listener, while the game window shows a bar with a close button. Load starts the listener and
 * adds its address to the page's URL, so it has to come before Show, which builds the bar and
 * opens the browser. Requests are served on pool threads, and a recognised message is posted to
 * the main thread before subscribers hear it. Destroy ends both the listener and the bar.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Korvine.Client.Look;
using Korvine.Client.Wallet;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Desktop;

/// <summary>
/// The in-app web view on a desktop: the page opens in the system browser while the window shows a toolbar with a
/// spinner. Pages send their messages to a loopback address whose path carries a secret made for this one page;
/// anything else that reaches the address is ignored.
/// </summary>
sealed class WebViewStandIn : IWebView
{
    public static void Register() => WebViews.Create = () => new WebViewStandIn();

    public event Action<WebViewMessage>? OnMessageReceived;
    public event Func<bool>? OnShouldClose;
    public event Action<int, string>? OnPageFinished;
    // The browser keeps its keys to itself.
    public event Action<int>? OnKeyCodeReceived { add { } remove { } }

    /// <summary>
    /// 16 random bytes give 32 hex digits, made once per instance, so a second Load keeps the same
    /// secret.
    /// </summary>
    readonly string secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    TcpListener? listener;
    Node? bar;
    Text? spinner;
    string url = "";
    bool toolbar;

    public bool ShowSpinner { get; set; }
    public bool IsShown => bar != null && bar.activeSelf;

    /// <summary>Where the page sends its messages; the secret is the first part of the path.</summary>
    public string ReturnAddress => listener == null ? "" : $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/{secret}/";

    public void Load(string url)
    {
        // Must run before the URL is put together: without a listener ReturnAddress is empty. A
        // URL ending in "page?id=1" becomes "page?id=1&return=…", and one without a query gets
        // "?return=…".
        Listen();
        this.url = url + (url.Contains('?') ? "&" : "?") + "return=" + Uri.EscapeDataString(ReturnAddress);
    }

    public void ShowToolbar() => toolbar = true;

    public void Show()
    {
        Build();
        bar!.SetActive(true);
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)) Application.OpenURL(uri.AbsoluteUri);
        // Nothing here hears from the browser about loading, so the page is reported finished at
        // once, with 200.
        OnPageFinished?.Invoke(200, url);
    }

    public void Hide() => bar?.SetActive(false);

    public void CleanCache() { }

    public void Destroy()
    {
        listener?.Stop();
        listener = null;
        // The canvas outlives scene loads, so the bar's parent is destroyed along with it.
        if (bar != null) Node.Destroy(bar.Parent ?? bar);
        bar = null;
    }

    void Close()
    {
        // With no subscriber the answer counts as yes.
        if (OnShouldClose?.Invoke() ?? true) Destroy();
    }

    void Build()
    {
        // A bar hidden earlier is reused, so the toolbar title and ShowSpinner only count if set
        // before the first Show.
        if (bar != null) return;
        var canvas = TitleCanvas("WebView", 40);
        Node.DontDestroyOnLoad(canvas);
        spinner = Label("Loading…", Secondary.With(Palette.Gold), TextAnchor.MiddleRight, 120);
        var title = Label(toolbar ? "The page is open in your browser" : "", Name, TextAnchor.MiddleLeft, 300);
        bar = TopBar(RoundButton(null, Close, "✕").Named("WebViewClose").node, title.node, spinner.node);
        canvas.Add(bar);
        spinner.node.SetActive(ShowSpinner);
    }

    void Listen()
    {
        if (listener != null) return;
        // Port 0 lets the system pick a free port, which ReturnAddress reads back from the
        // listener.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The loop keeps its own reference because Destroy sets the field to null.
        var own = listener;
        _ = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient client;
                // Stopping the listener makes the pending accept throw, which ends the loop.
                try { client = await own.AcceptTcpClientAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
                _ = Task.Run(() => Serve(client));
            }
        });
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
                var line = await reader.ReadLineAsync() ?? "";
                var parts = line.Split(' ');
                // "GET /path HTTP/1.1" splits into three parts; an empty request gives one part
                // and so a 404.
                var message = parts.Length == 3 && parts[0] == "GET" ? Parse(parts[1]) : null;
                var body = message == null ? "Not found" : "<!doctype html><meta charset=utf-8><p>Done. You can go back to the game.</p>";
                var reply = Encoding.UTF8.GetBytes($"HTTP/1.1 {(message == null ? "404 Not Found" : "200 OK")}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}");
                await stream.WriteAsync(reply);
                if (message != null) MainThread.Post(() => { spinner?.node.SetActive(false); OnMessageReceived?.Invoke(message); });
            }
            catch (IOException) { }
        }
    }

    public WebViewMessage? Parse(string target) => WebViewMessage.FromTarget(secret, target);
}
