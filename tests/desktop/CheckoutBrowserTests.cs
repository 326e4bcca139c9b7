/*
 * Runs a real sandbox process, the client engine inside the test process and a headless Chromium,
 * and takes one deposit through all three. The test reads the sandbox's address from its output,
 * signs in over HTTP for a token, sets up the client with both, and starts the payment order.
 * Network waits go through Wait, while the client advances only inside Frames, which steps its
 * virtual clock until a condition holds. Press works the page over the browser's debugging socket.
 * The engine's link opener and log sink are static, so they are saved first and put back at the
 * end.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Desktop.Tests;

/// <summary>Runs only where Chromium is installed (./test installs it).</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        // xUnit skips a test whose Skip text is set, so a machine without the browser reports a
        // skip and not a failure.
        if (CheckoutBrowserTests.Chromium is null) Skip = "chromium is not installed";
    }
}

/// <summary>
/// A deposit paid on the sandbox's checkout page in a real headless browser: the page's message comes back to the
/// page viewer, the add-money screen takes the outcome, and the sandbox has credited the wallet once.
/// </summary>
// The window tests drive the same engine in this process, so these never run beside them.
[Collection("window")]
public sealed class CheckoutBrowserTests
{
    /// <summary>
    /// Looks for the first name in every PATH directory before trying the second. The result stays
    /// null when neither exists, and ChromiumFactAttribute relies on that.
    /// </summary>
    public static readonly string? Chromium = new[] { "chromium", "chromium-browser" }
        .SelectMany(p => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, p)))
        .FirstOrDefault(File.Exists);

    /// <summary>
    /// Climbs from the test's output folder towards the root until the sandbox's Debug build lies
    /// below the current folder, so the sandbox must have been built in that configuration
    /// beforehand.
    /// </summary>
    internal static string SandboxDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var dll = Path.Combine(dir.FullName, "src", "sandbox", "bin", "Debug", "net10.0", "Korvine.Sandbox.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new FileNotFoundException("the sandbox is not built");
    }

    /// <summary>Opens links in a headless browser that the test can reach through its debugging port.</summary>
    sealed class Browser : IUrlOpener, IDisposable
    {
        /// <summary>
        /// A profile of its own keeps this browser from handing the link to one that is already
        /// running on the user's profile.
        /// </summary>
        public readonly string Profile = Directory.CreateTempSubdirectory("korvine-chromium-").FullName;
        public Process? Process;
        /// <summary>
        /// The output reader's callback completes this, and the option keeps the waiting code from
        /// running inside that callback.
        /// </summary>
        public TaskCompletionSource<string> DevTools = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Open(Uri url)
        {
            var start = new ProcessStartInfo(Chromium!) { RedirectStandardError = true, RedirectStandardOutput = true };
            // Background networking is off so a closed network does not refuse a stream of connections; the
            // browser will not start as root inside its sandbox, so only root goes without it.
            string[] args = ["--headless=new", "--disable-gpu", "--no-first-run", "--disable-background-networking",
                "--disable-component-update", "--disable-sync", "--remote-debugging-port=0", "--user-data-dir=" + Profile];
            if (Environment.IsPrivilegedProcess) args = [.. args, "--no-sandbox"];
            foreach (var a in args) start.ArgumentList.Add(a);
            start.ArgumentList.Add(url.AbsoluteUri);
            Process = Process.Start(start)!;
            // The output is read and dropped, because a full pipe would block the browser.
            Process.OutputDataReceived += (_, _) => { };
            Process.BeginOutputReadLine();
            // Port 0 lets the browser choose a free port, so its address is known only from this
            // error line. The end of the stream arrives as null data and fails the pattern, as
            // does a line without the mark.
            Process.ErrorDataReceived += (_, e) =>
            {
                const string mark = "DevTools listening on ";
                if (e.Data?.IndexOf(mark, StringComparison.Ordinal) is int i and >= 0) DevTools.TrySetResult(e.Data[(i + mark.Length)..].Trim());
            };
            Process.BeginErrorReadLine();
        }

        public void Dispose()
        {
            // The browser starts child processes, so the whole tree is ended and given up to 5 s
            // to exit before its profile is deleted. If Open never ran, Process is null and only
            // the folder goes.
            if (Process is { HasExited: false }) Process.Kill(entireProcessTree: true);
            Process?.WaitForExit(5000);
            try { Directory.Delete(Profile, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Presses the page's button for an outcome as soon as the page shows it.</summary>
    static async Task Press(string devTools, string outcome)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        // The same port answers plain HTTP, so only the scheme and authority of the socket address
        // are kept, to ask for the list of open pages.
        var origin = new Uri(devTools).GetLeftPart(UriPartial.Authority).Replace("ws://", "http://");
        string? page = null;
        // The tab may not have reached the checkout address yet, so the list is asked for up to
        // 100 times, 100 ms apart.
        for (var i = 0; i < 100 && page == null; i++, await Task.Delay(100))
            page = JsonNode.Parse(await http.GetStringAsync(origin + "/json/list"))!.AsArray()
                .FirstOrDefault(t => (string?)t!["type"] == "page" && ((string?)t["url"] ?? "").Contains("/checkout/"))?["webSocketDebuggerUrl"]?.GetValue<string>();
        Assert.NotNull(page);
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(page), CancellationToken.None);
        // Returns false while the button is missing, so the loop below can simply run it again
        // until the page has drawn it.
        var script = $"(() => {{ const b = document.querySelector('button[value=\"{outcome}\"]'); if (!b) return false; b.click(); return true; }})()";
        // Each try has a new id, by which its answer is recognised.
        for (var id = 1; id < 100; id++, await Task.Delay(100))
        {
            var call = new JsonObject { ["id"] = id, ["method"] = "Runtime.evaluate", ["params"] = new JsonObject { ["expression"] = script, ["returnByValue"] = true } };
            await socket.SendAsync(Encoding.UTF8.GetBytes(call.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);
            JsonNode? answer;
            // The socket may also carry messages that are not the reply to this call; they are
            // read past until the id matches.
            do
            {
                var buffer = new byte[64 * 1024];
                var got = await socket.ReceiveAsync(buffer, CancellationToken.None);
                answer = JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, got.Count));
            }
            while ((int?)answer?["id"] != id);
            // The outer result belongs to the protocol's reply and the inner one describes the
            // script's value; anything but true leads to another try.
            if (answer?["result"]?["result"]?["value"]?.GetValue<bool>() == true) return;
        }
        Assert.Fail("the checkout page never showed its buttons");
    }

    [ChromiumFact]
    public void A_payment_on_the_checkout_page_in_a_browser_is_taken_by_the_client_and_credited_once()
    {
        var data = Directory.CreateTempSubdirectory("korvine-checkout-").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { SandboxDll(), "--port", "0", "--data", data }) start.ArgumentList.Add(arg);
        using var sandbox = Process.Start(start)!;
        using var browser = new Browser();
        var opener = Application.UrlOpener;
        var sink = Korvine.Engine.Debug.Sink;
        try
        {
            // The engine runs awaited work in its frames, so everything that waits on the network is waited for here.
            static T Wait<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();
            string? line;
            // The sandbox also picks a free port, so nothing can connect before this line gives
            // its address.
            while ((line = sandbox.StandardOutput.ReadLine()) != null && !line.StartsWith("listening on ", StringComparison.Ordinal)) { }
            var url = line!["listening on ".Length..];
            using var http = new HttpClient { BaseAddress = new Uri(url) };
            async Task<JsonObject> Post(string path, params (string, string)[] form) =>
                (JsonObject)JsonNode.Parse(await (await http.PostAsync(path, new FormUrlEncodedContent(form.Select(f => KeyValuePair.Create(f.Item1, f.Item2))))).Content.ReadAsStringAsync())!;
            // Signing in takes two steps: the token from login is only pending, and the one-time
            // code exchanges it for the session token used from here on.
            var pending = (string)Wait(() => Post("login", ("mobile_no", "9000000001")))["data"]!["token"]!;
            var token = (string)Wait(() => Post("otp_verify", ("token", pending), ("otp", "123456")))["data"]!["token"]!;

            // The client, on its own clock, with the desktop's page viewer and a browser behind it.
            var clock = new VirtualTimeSource();
            Runtime.Init(clock);
            SceneManager.Register(0, "Checkout", _ => new Node("Root"));
            SceneManager.LoadScene(0);
            Runtime.Frame();
            var log = new List<string>();
            // The lock is shared with Frames, which reads the list when it reports a timeout, so
            // lines logged from another thread cannot disturb it.
            Korvine.Engine.Debug.Sink = (_, l) => { lock (log) log.Add(l); };
            PlayerPrefs.Store = new MemoryPreferenceStore();
            GameDefaults.Configure(new ClientSettings { Server = url });
            GameDefaults.AUTH_KEY = token;
            WebViewStandIn.Register();
            Application.UrlOpener = browser;
            var screen = new Node("AddMoneyScreen").AddComponent<AddMoneyScreen>();
            // The deadline uses real time because the browser and sandbox do, while the game clock
            // gains 1/60 s per round whatever the round really took. On a timeout the last ten log
            // lines go into the failure.
            void Frames(Func<bool> until, string what)
            {
                var deadline = DateTime.UtcNow.AddSeconds(30);
                while (!until())
                {
                    if (DateTime.UtcNow > deadline) lock (log) Assert.Fail("timed out waiting for " + what + ":\n" + string.Join("\n", log.TakeLast(10)));
                    clock.Advance(1 / 60.0);
                    Runtime.Frame();
                    Thread.Sleep(5);
                }
            }

            // This only starts the coroutine; the frames below carry it on until the browser has
            // been asked to open the page.
            screen.StartCoroutine(screen.CreatePaymentOrder("400"));
            Frames(() => browser.Process != null, "the checkout page to open");
            var devTools = Wait(() => browser.DevTools.Task.WaitAsync(TimeSpan.FromSeconds(30)));
            // No frames run during the press, so the client takes up the page's outcome in the
            // Frames call that follows.
            Wait(async () => { await Press(devTools, "success"); return true; });
            Frames(() => screen.status == "success", "the page's outcome");
            Assert.Null(screen.webView);

            var history = Wait(() => Post("transactions_history", ("token", token), ("limit", "10"), ("page", "1")));
            var deposits = ((JsonArray)history["data"]!).Where(t => (string?)t!["txn_type"] == "P").ToList();
            // Single fails on a second deposit row as well as on none, which is what proves the
            // money was credited once.
            Assert.Equal("400", (string)Assert.Single(deposits)!["txn_amount"]!);
        }
        finally
        {
            Application.UrlOpener = opener;
            Korvine.Engine.Debug.Sink = sink;
            // The sandbox must have exited before its data folder can be deleted.
            sandbox.Kill();
            sandbox.WaitForExit();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
