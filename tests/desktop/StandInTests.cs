/*
 * Runs the engine in this process and plays both the game and the server around the payment,
 * social login and page viewer classes. A test opens a sheet, presses its buttons by name and
 * checks the callback and the request that was sent. Serve answers on a loopback listener in the
 * background and records requests in signed, while Frames and Until move the virtual clock and run
 * engine frames on the test's thread. Callbacks may come from other threads, so the shared lists
 * are locked, and a test must keep running frames while it waits.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Desktop.Tests;

/// <summary>
/// The desktop's payment sheets and page viewer against a stand-in of the sandbox's signing paths: what they send,
/// which callback each outcome brings, and that they answer from a thread of their own.
/// </summary>
// The window tests drive the same engine in this process, so these never run beside them.
[Collection("window")]
public sealed class StandInTests : IDisposable
{
    /// <summary>
    /// Engine time moves when Frames advances this clock, not with real time.
    /// </summary>
    readonly VirtualTimeSource clock = new();
    readonly HttpListener signer = new();
    readonly string signerUrl;
    /// <summary>
    /// Serve adds to this from a pool thread while tests read it, so both sides lock the list
    /// itself.
    /// </summary>
    readonly List<(string Path, Dictionary<string, string> Form)> signed = [];
    /// <summary>
    /// Taken in the thread that builds the test and runs the engine's frames, to be compared with
    /// the thread a callback came on.
    /// </summary>
    readonly int mainThread = Environment.CurrentManagedThreadId;

    public StandInTests()
    {
        Runtime.Init(clock);
        Screen.SetSize(540, 960);
        SceneManager.Register(0, "StandIns", _ => new Node("Root"));
        SceneManager.LoadScene(0);
        // Gives the loaded scene frames before a test asks for a sheet on it.
        Frames();
        var port = FreePort();
        // HttpListener requires its prefix to end in a slash, and tests append paths such as
        // "pay/cf" to it.
        signerUrl = $"http://127.0.0.1:{port}/";
        signer.Prefixes.Add(signerUrl);
        signer.Start();
        // Nobody awaits this task; it ends when Dispose closes the listener.
        _ = Task.Run(Serve);
        Payments.Register(new PausableClock(() => 0));
    }

    public void Dispose()
    {
        // Closing makes the pending GetContextAsync throw, which is how Serve gets out of its
        // loop.
        signer.Close();
        // JavaBridge's registrations are static, so they would otherwise outlive this test and
        // reach later ones in the process.
        foreach (var c in new[] { CashFree_PayKunPlugin.ClassName, PayUPluginIntegration.ManagerClass, PayUPluginIntegration.ParamsClass }) JavaBridge.Unregister(c);
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. HttpListener needs a definite number,
    /// so the port is read back and released for it.
    /// </summary>
    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Serve()
    {
        while (signer.IsListening)
        {
            HttpListenerContext c;
            try { c = await signer.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var body = await new StreamReader(c.Request.InputStream).ReadToEndAsync();
            // Decodes a posted form: "orderId=CF1&txStatus=FAILED" becomes two entries. Splitting
            // at the first '=' alone keeps later ones in the value, and a key without '=' gets an
            // empty value.
            var form = body.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2))
                .ToDictionary(p => WebUtility.UrlDecode(p[0]), p => WebUtility.UrlDecode(p.Length > 1 ? p[1] : ""));
            // Recorded before the reply goes out, so a test that has seen the resulting callback
            // will find its request here.
            lock (signed) signed.Add((c.Request.Url!.AbsolutePath, form));
            // The Cashfree path echoes the order and status so that a test can follow them into
            // the callback. Login returns a fixed user, and other paths, PayU's among them, get
            // the bare sandbox flag.
            var reply = c.Request.Url.AbsolutePath switch
            {
                "/pay/cf" => new JsonObject { ["sandbox"] = true, ["response"] = new JsonObject { ["orderId"] = form["orderId"], ["txStatus"] = form["txStatus"], ["signature"] = "signed" } },
                "/social/login" => new JsonObject { ["user_id"] = "2001", ["access_token"] = "2001.signed" },
                _ => new JsonObject { ["sandbox"] = true },
            };
            var bytes = Encoding.UTF8.GetBytes(reply.ToJsonString());
            c.Response.ContentType = "application/json";
            await c.Response.OutputStream.WriteAsync(bytes);
            c.Response.Close();
        }
    }

    /// <summary>Records the plugin's callbacks and the thread each came on.</summary>
    sealed class Listener(string name) : IJavaProxy
    {
        public readonly List<(string Method, object?[] Args, int Thread)> Calls = [];
        public string InterfaceName => name;
        public void Invoke(string method, params object?[] args)
        {
            // Runs on whichever thread the plugin calls from, and that thread's id is what the
            // tests check.
            lock (Calls) Calls.Add((method, args, Environment.CurrentManagedThreadId));
        }
        public int Count { get { lock (Calls) return Calls.Count; } }
    }

    /// <summary>
    /// Each turn moves the clock by a sixtieth of a second before running the frame, so three turns
    /// make 0.05 s of engine time.
    /// </summary>
    void Frames(int n = 3)
    {
        for (var i = 0; i < n; i++)
        {
            clock.Advance(1 / 60.0);
            Runtime.Frame();
        }
    }

    /// <summary>
    /// The condition may depend on network replies and other threads, so the limit is 20 s of real
    /// time. Frames run between checks so the engine can show sheets and deliver work, and the
    /// short sleep gives the other threads a chance.
    /// </summary>
    void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Frames(1);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Returns null while no such sheet is up. Names are case sensitive: Cashfree's outcomes are
    /// upper case, such as "FAILED", and PayU's are lower case, such as "failure".
    /// </summary>
    static Button? Outcome(string outcome) => Runtime.FindAll<Button>().FirstOrDefault(b => b.node.name == "SandboxOutcome:" + outcome);

    /// <summary>
    /// Fires the click handlers directly, without going through a tap at a screen position.
    /// </summary>
    static void Press(string outcome)
    {
        var button = Outcome(outcome) ?? throw new InvalidOperationException("no sheet button " + outcome);
        button.onClick.Invoke();
    }

    /// <summary>
    /// The plugin reads these seventeen arguments by position, so their order and number matter.
    /// The tests find "order-token" again as cftoken and "CF1" as orderId, and the last one is the
    /// address that decides whether a sheet appears.
    /// </summary>
    static object?[] CashfreeArgs(IJavaProxy listener, string notify) =>
        [new object(), listener, "upi", "app", "false", "false", "false", "false", "order-token", "Asha", "9000000001", "a@b.c", "CF1", "INR", "250", "upi", notify];

    [Fact]
    public void The_cashfree_sheet_sends_the_chosen_outcome_to_be_signed_and_reports_it_once_from_its_own_thread()
    {
        var plugin = (IJavaObject)JavaBridge.CallStatic(CashFree_PayKunPlugin.ClassName, "getInstance")!;
        var listener = new Listener(CashFree_PayKunPlugin.ListenerName);
        plugin.Call("initCashFreePayment", CashfreeArgs(listener, signerUrl + "pay/cf"));
        Until(() => Outcome("FAILED") != null, "the sheet");
        Assert.Equal(4, Runtime.FindAll<Button>().Count(b => b.node.name.StartsWith("SandboxOutcome:", StringComparison.Ordinal)));

        Press("FAILED");
        Until(() => listener.Count == 1, "the plugin's report");
        var (method, args, thread) = listener.Calls[0];
        Assert.Equal("onPaymentInit", method);
        Assert.NotEqual(mainThread, thread);
        var response = JsonNode.Parse((string)args[0]!)!;
        Assert.Equal(("CF1", "FAILED", "signed"), ((string)response["orderId"]!, (string)response["txStatus"]!, (string)response["signature"]!));
        // What the server received: the order, its token and the outcome that was pressed.
        lock (signed) Assert.Equal(("CF1", "order-token", "FAILED"), (signed[0].Form["orderId"], signed[0].Form["cftoken"], signed[0].Form["txStatus"]));
        Assert.Null(Outcome("SUCCESS"));
        // Further frames give a second report the chance to arrive before the count is checked
        // again.
        Frames(10);
        Assert.Equal(1, listener.Count);
    }

    [Fact]
    public void Against_another_server_the_plugins_answer_unavailable_and_show_no_sheet()
    {
        var cashfree = (IJavaObject)JavaBridge.CallStatic(CashFree_PayKunPlugin.ClassName, "getInstance")!;
        var cf = new Listener(CashFree_PayKunPlugin.ListenerName);
        cashfree.Call("initCashFreePayment", CashfreeArgs(cf, "https://pay.example.com/notify"));
        // A short argument list throws at the call itself and does not reach the listener, so cf
        // still ends with a single answer.
        Assert.Throws<JavaException>(() => cashfree.Call("initCashFreePayment", new object(), cf, "too few"));

        var payu = new Listener(PayUPluginIntegration.ListenerName);
        var parameters = JavaBridge.New(PayUPluginIntegration.ParamsClass);
        // PayU has no separate notify argument here: its server is taken from surl.
        parameters.Set("surl", "https://pay.example.com/success");
        JavaBridge.New(PayUPluginIntegration.ManagerClass).Call("startPayment", new object(), parameters, payu);

        Until(() => cf.Count == 1 && payu.Count == 1, "both answers");
        // The two plugins refuse differently: Cashfree reports a FAILED status in its JSON, PayU
        // calls onError with a text.
        Assert.Equal("FAILED", (string)JsonNode.Parse((string)cf.Calls[0].Args[0]!)!["txStatus"]!);
        Assert.Equal("onError", payu.Calls[0].Method);
        Assert.Contains("unavailable", (string)payu.Calls[0].Args[0]!);
        Frames();
        // Covers both spellings of the success button, one per plugin.
        Assert.Null(Outcome("SUCCESS") ?? Outcome("success"));
        lock (signed) Assert.Empty(signed);
    }

    [Theory]
    [InlineData("success", "onPaymentSuccess"), InlineData("failure", "onPaymentFailure"), InlineData("cancel", "onPaymentCancel"), InlineData("error", "onError")]
    public void Each_payu_outcome_is_signed_with_the_orders_salt_and_brings_its_own_callback(string outcome, string callback)
    {
        var parameters = JavaBridge.New(PayUPluginIntegration.ParamsClass);
        foreach (var (k, v) in new[] { ("transactionId", "TX9"), ("amount", "300"), ("salt", "pepper"), ("surl", signerUrl + "pay/payu") }) parameters.Set(k, v);
        var listener = new Listener(PayUPluginIntegration.ListenerName);
        JavaBridge.New(PayUPluginIntegration.ManagerClass).Call("startPayment", new object(), parameters, listener);
        Until(() => Outcome(outcome) != null, "the sheet");

        Press(outcome);
        Until(() => listener.Count == 1, "the callback");
        Assert.Equal(callback, listener.Calls[0].Method);
        Assert.NotEqual(mainThread, listener.Calls[0].Thread);
        // Worked out here independently of the plugin: HMAC-SHA256 keyed with the order's salt
        // over transaction, amount and outcome, such as "TX9|300|success", in lower-case hex.
        var hash = Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes("pepper"), Encoding.UTF8.GetBytes($"TX9|300|{outcome}")));
        lock (signed) Assert.Equal(("TX9", outcome, hash), (signed[0].Form["txnid"], signed[0].Form["status"], signed[0].Form["hash"]));
    }

    [Fact]
    public void The_social_sheet_offers_the_last_name_typed_until_a_log_out()
    {
        // The settings are shared by the whole process, so they are kept here and put back in the
        // finally block.
        var settings = Korvine.Client.Core.GameDefaults.Settings;
        Korvine.Client.Core.GameDefaults.Configure(settings with { Server = signerUrl });
        try
        {
            var social = new SocialStandIn();
            social.Init(() => { }, _ => { });
            var results = new List<Korvine.Client.Integrations.SocialLoginResult>();
            // Opens a new login and returns its name input. Results of all the logins gather in
            // one list, so the counts below go up by one per sheet.
            InputField Sheet()
            {
                social.LogInWithReadPermissions(["public_profile"], results.Add);
                Until(() => NameInput() != null, "the sheet");
                return NameInput()!;
            }
            void Tap(string name) => Runtime.FindAll<Button>().First(b => b.node.name == name).onClick.Invoke();

            var first = Sheet();
            Assert.Equal("Sandbox Player", first.text);
            first.text = "Asha Rao";
            Tap("SandboxSocialContinue");
            // Waits for the old input to go as well as for the result, since the next Sheet call
            // would otherwise find that input and return it.
            Until(() => results.Count == 1 && NameInput() == null, "the login");
            // The whole answer reads as a login's: the sandbox's id and token, and the permissions asked for.
            var whole = Korvine.Client.Integrations.FBLOGINCLASS.Parse(results[0].RawResult);
            Assert.Equal(("2001", "2001.signed"), (whole.user_id, whole.access_token));
            Assert.Equal("2001", results[0].ResultDictionary["user_id"]);
            Assert.Equal(["public_profile"], whole.granted_permissions);
            Assert.Equal("Asha Rao", Sheet().text);
            Tap("SandboxSocialCancel");
            // A cancel also delivers a result, which is why the count reaches 2.
            Until(() => results.Count == 2 && NameInput() == null, "the cancel");

            social.LogOut();
            // After a log out the name is empty and does not return to the first default, "Sandbox
            // Player".
            Assert.Equal("", Sheet().text);
            Tap("SandboxSocialCancel");
            Until(() => results.Count == 3, "the cancel");
        }
        finally { Korvine.Client.Core.GameDefaults.Configure(settings); }
    }

    /// <summary>
    /// An inactive input counts as absent, so callers can wait for the sheet to close.
    /// </summary>
    static InputField? NameInput() => Runtime.FindAll<InputField>().FirstOrDefault(i => i.node.name == "SandboxSocialName" && i.node.activeInHierarchy);

    /// <summary>
    /// Keeps the addresses the viewer asks to open, so no browser starts.
    /// </summary>
    sealed class Opened : IUrlOpener
    {
        public readonly List<Uri> Urls = [];
        public void Open(Uri url) => Urls.Add(url);
    }

    [Fact]
    public void The_page_viewer_takes_messages_only_at_its_own_secret_address_and_on_the_main_thread()
    {
        var opened = new Opened();
        var opener = Application.UrlOpener;
        Application.UrlOpener = opened;
        var view = (WebViewStandIn)(WebViewStandInFactory())!;
        var messages = new List<(WebViewMessage Message, int Thread)>();
        view.OnMessageReceived += m => messages.Add((m, Environment.CurrentManagedThreadId));
        view.Load("http://127.0.0.1:9/checkout/1?key=k");
        view.ShowToolbar();
        view.Show();
        var page = Assert.Single(opened.Urls);
        // The viewer adds its own return address to the page's query, and the page's existing key
        // parameter must survive that.
        var back = System.Web.HttpUtility.ParseQueryString(page.Query)["return"]!;
        Assert.Equal(view.ReturnAddress, back);
        Assert.Equal("k", System.Web.HttpUtility.ParseQueryString(page.Query)["key"]);

        // The engine runs awaited work in its frames, so the requests are made off this thread.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        HttpStatusCode Get(string url) => Task.Run(() => http.GetAsync(url)).GetAwaiter().GetResult().StatusCode;
        // Keeps scheme, host and port but drops the path, so the next two requests reach the right
        // listener without the secret and with a wrong one.
        var root = new Uri(back).GetLeftPart(UriPartial.Authority);
        Assert.Equal(HttpStatusCode.NotFound, Get(root + "/sucess"));
        Assert.Equal(HttpStatusCode.NotFound, Get(root + "/0123456789abcdef0123456789abcdef/sucess"));
        // The escaped bytes are UTF-8 for the rupee sign, so this also checks how the message is
        // decoded.
        Assert.Equal(HttpStatusCode.OK, Get(back + "message?status=success&message=%E2%82%B9400%20added"));
        // The request has been answered by now, but the message is raised on the main thread,
        // which needs frames to run.
        Until(() => messages.Count == 1, "the page's message");
        Assert.Equal(("message", "success", "₹400 added", mainThread), (messages[0].Message.Path, messages[0].Message["status"], messages[0].Message["message"], messages[0].Thread));

        view.Destroy();
        Application.UrlOpener = opener;
        // With the view destroyed nothing listens at the address, so the connection itself fails
        // and no status comes back.
        Assert.ThrowsAny<HttpRequestException>(() => Get(back + "sucess"));
        Frames();
        Assert.Single(messages);
    }

    /// <summary>
    /// Registration has to come first, since Create returns the kind of view that was registered.
    /// </summary>
    static IWebView? WebViewStandInFactory()
    {
        WebViewStandIn.Register();
        return WebViews.Create();
    }
}
